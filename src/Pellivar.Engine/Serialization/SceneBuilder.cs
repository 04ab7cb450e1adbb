/*
 * Turns a checked SceneModel into game objects, with one builder instance per build. Build first
 * walks the plans through CreateAll and Create, which make the objects and queue field setters in
 * _valuePass, then runs that queue and returns _roots. The setters get the builder itself as their
 * lookup, so Find resolves paths against the new roots. BuildScene and BuildTemplate are the entry
 * points and receive the roots only after both steps have finished.
 */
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
        // Build returns a finished list before the loop starts, so an exception in either pass
        // leaves the scene without a single new root.
        foreach (var root in new SceneBuilder(model).Build()) scene.AddRoot(root);
    }

    /// <summary>Builds a template file: its one root, outside every scene, never run.</summary>
    public static GameObject BuildTemplate(SceneModel model) => new SceneBuilder(model).Build()[0];

    private List<GameObject> Build()
    {
        foreach (var plan in _model.Roots) CreateAll(plan, null);
        foreach (var apply in _valuePass) apply();
        return _roots;
    }

    /// <summary>
    /// The first part names a root and the rest goes to Transform.Find: "Menu/Panel/Ok" looks for
    /// "Panel/Ok" under "Menu". If roots share a name, the search goes on to the next one when the
    /// child is missing. Returns null when nothing matches.
    /// </summary>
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

    private void CreateAll(ObjectPlan plan, Transform? parent)
    {
        if (plan.Repeat is not { } repeat)
        {
            Create(plan, parent, null, default);
            return;
        }
        // Offsets count from 0 but names from 1: a count of 3 on "Crate" makes "Crate (1)" to
        // "Crate (3)".
        for (var i = 0; i < repeat.Count; i++) Create(plan, parent, i + 1, repeat.Offset(i));
    }

    private void Create(ObjectPlan plan, Transform? parent, int? copyNumber, System.Numerics.Vector3 offset)
    {
        var go = plan.Template is null ? GameObject.CreateTemplate(plan.Name!, plan.Rect) : Instance(plan);
        if (plan.Name is not null) go.name = plan.Name;
        if (copyNumber is { } n) go.name = $"{go.name} ({n})";
        var path = parent is null ? go.name : $"{parent.gameObject.Path}/{go.name}";
        if (plan.Rect && go.transform is not RectTransform)
            throw Error(plan, path, "rect", $"template \"{plan.Template}\" has a plain transform, so its instance cannot have rect values");

        if (plan.Tag is not null) go.tag = plan.Tag;
        if (plan.Layer is { } layer) go.layer = layer;
        var t = go.transform;
        // A copy's offset is added to the file's position or, if the file gives none, to the
        // position the object already has, such as one from its template.
        if (plan.Position is { } p) t.localPosition = p + offset;
        else if (copyNumber is not null) t.localPosition += offset;
        if (plan.Rotation is { } r) t.localEulerAngles = r;
        if (plan.Scale is { } s) t.localScale = s;
        foreach (var setter in plan.RectFields) _valuePass.Add(() => setter.Apply(t, this));

        foreach (var c in plan.Components) Fill(c, go.AddComponent(c.Type));
        // Runs before the plan's children are created, so a child path can reach only children
        // that came with the template.
        foreach (var o in plan.Overrides) Override(plan, go, o);

        if (parent is null) _roots.Add(go);
        else t.AttachUnderForClone(parent);
        foreach (var child in plan.Children) CreateAll(child, t);
        if (plan.Active is { } active) go.SetActive(active);
    }

    private GameObject Instance(ObjectPlan plan)
    {
        GameObject template;
        try
        {
            template = Resources.Require<GameObject>(plan.Template!);
        }
        catch (AssetException e)
        {
            throw Error(plan, plan.Path, "template", e.Message, e);
        }
        return ObjectCloner.CopyDetached(template);
    }

    private void Override(ObjectPlan plan, GameObject instance, OverridePlan o)
    {
        var target = o.ChildPath.Length == 0 ? instance.transform : instance.transform.Find(o.ChildPath);
        var path = $"{instance.name}/{o.ChildPath}".TrimEnd('/');
        if (target is null) throw new SceneFileException(_model.File, o.Line, path, "overrides", $"template \"{plan.Template}\" has no child \"{o.ChildPath}\"");
        foreach (var c in o.Components)
        {
            // An override changes a component that is already there and never adds one, so a
            // missing type is an error.
            var component = target.gameObject.GetComponent(c.Type)
                ?? throw new SceneFileException(_model.File, c.Line, path, c.Type.Name, $"template \"{plan.Template}\" has no {c.Type.Name} on \"{path}\" to override");
            Fill(c, component);
        }
        if (o.Active is { } active) target.gameObject.SetActive(active);
    }

    private void Fill(ComponentPlan plan, Component component)
    {
        // The cast holds because ReadComponent sets Enabled only for Behaviour types. The field
        // setters wait for the second pass, since their values may refer to objects not made yet.
        if (plan.Enabled is { } enabled) ((Behaviour)component).enabled = enabled;
        foreach (var setter in plan.Fields) _valuePass.Add(() => setter.Apply(component, this));
    }

    private SceneFileException Error(ObjectPlan plan, string path, string field, string problem, Exception? inner = null) =>
        new(_model.File, plan.Line, path, field, problem, inner);
}
