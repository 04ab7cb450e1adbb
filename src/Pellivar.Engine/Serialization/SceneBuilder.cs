using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Serialization;

/// <summary>
/// Makes the objects of a <see cref="SceneModel"/> outside every scene, in two passes: first every
/// object, component and template instance, then every field value, so that references may point
/// anywhere in the file. Only when all went well are the roots handed to a scene. Main thread.
/// </summary>
internal sealed class SceneBuilder : IObjectLookup
{
    private readonly SceneModel _model;
    private readonly List<GameObject> _roots = [];
    private readonly List<Action> _valuePass = [];

    private SceneBuilder(SceneModel model) => _model = model;

    /// <summary>Builds a scene file into <paramref name="scene"/>, which is not running yet.</summary>
    public static void BuildScene(SceneModel model, Scene scene)
    {
        foreach (var root in new SceneBuilder(model).Build()) scene.AddRoot(root);
    }

    /// <summary>Builds a template file: its one root, outside every scene, never run.</summary>
    public static GameObject BuildTemplate(SceneModel model) => new SceneBuilder(model).Build()[0];

    private List<GameObject> Build()
    {
        foreach (var spec in _model.Roots) CreateAll(spec, null);
        foreach (var apply in _valuePass) apply();
        return _roots;
    }

    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var root in _roots)
        {
            if (root.name != parts[0]) continue;
            if (parts.Length == 1) return root;
            if (root.transform.Find(parts[1]) is { } found) return found.gameObject;
        }
        return null;
    }

    private void CreateAll(ObjectSpec spec, Transform? parent)
    {
        if (spec.Repeat is not { } repeat)
        {
            Create(spec, parent, null, default);
            return;
        }
        for (var i = 0; i < repeat.Count; i++) Create(spec, parent, i + 1, repeat.Offset(i));
    }

    private void Create(ObjectSpec spec, Transform? parent, int? copyNumber, System.Numerics.Vector3 offset)
    {
        var go = spec.Template is null ? GameObject.CreateTemplate(spec.Name!, spec.Rect) : Instance(spec);
        if (spec.Name is not null) go.name = spec.Name;
        if (copyNumber is { } n) go.name = $"{go.name} ({n})";
        var path = parent is null ? go.name : $"{parent.gameObject.Path}/{go.name}";
        if (spec.Rect && go.transform is not RectTransform)
            throw Error(spec, path, "rect", $"template \"{spec.Template}\" has a plain transform, so its instance cannot have rect values");

        if (spec.Tag is not null) go.tag = spec.Tag;
        if (spec.Layer is { } layer) go.layer = layer;
        var t = go.transform;
        if (spec.Position is { } p) t.localPosition = p + offset;
        else if (copyNumber is not null) t.localPosition += offset;
        if (spec.Rotation is { } r) t.localEulerAngles = r;
        if (spec.Scale is { } s) t.localScale = s;
        foreach (var setter in spec.RectFields) _valuePass.Add(() => setter.Apply(t, this));

        foreach (var c in spec.Components) Fill(c, go.AddComponent(c.Type));
        foreach (var o in spec.Overrides) Override(spec, go, o);

        if (parent is null) _roots.Add(go);
        else t.AttachUnderForClone(parent);
        foreach (var child in spec.Children) CreateAll(child, t);
        if (spec.Active is { } active) go.SetActive(active);
    }

    private GameObject Instance(ObjectSpec spec)
    {
        GameObject template;
        try
        {
            template = Resources.Require<GameObject>(spec.Template!);
        }
        catch (AssetException e)
        {
            throw Error(spec, spec.Path, "template", e.Message, e);
        }
        return ObjectCloner.CopyDetached(template);
    }

    private void Override(ObjectSpec spec, GameObject instance, OverrideSpec o)
    {
        var target = o.ChildPath.Length == 0 ? instance.transform : instance.transform.Find(o.ChildPath);
        var path = $"{instance.name}/{o.ChildPath}".TrimEnd('/');
        if (target is null) throw new SceneFileException(_model.File, o.Line, path, "overrides", $"template \"{spec.Template}\" has no child \"{o.ChildPath}\"");
        foreach (var c in o.Components)
        {
            var component = target.gameObject.GetComponent(c.Type)
                ?? throw new SceneFileException(_model.File, c.Line, path, c.Type.Name, $"template \"{spec.Template}\" has no {c.Type.Name} on \"{path}\" to override");
            Fill(c, component);
        }
        if (o.Active is { } active) target.gameObject.SetActive(active);
    }

    private void Fill(ComponentSpec spec, Component component)
    {
        if (spec.Enabled is { } enabled) ((Behaviour)component).enabled = enabled;
        foreach (var setter in spec.Fields) _valuePass.Add(() => setter.Apply(component, this));
    }

    private SceneFileException Error(ObjectSpec spec, string path, string field, string problem, Exception? inner = null) =>
        new(_model.File, spec.Line, path, field, problem, inner);
}
