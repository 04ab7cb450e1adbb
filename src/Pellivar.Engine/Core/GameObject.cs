using Pellivar.Engine.Scenes;

namespace Pellivar.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform, child objects and components.
/// Created in the active scene unless made as a template. Main thread only.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _name;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, rect: false, SceneManager.GetActiveScene()) { }

    public GameObject(string name, bool rect) : this(name, rect, SceneManager.GetActiveScene()) { }

    internal GameObject(string name, bool rect, Scene? scene)
    {
        _name = name;
        transform = rect ? new UI.RectTransform() : new Transform();
        transform.Attach(this);
        _components.Add(transform);
        if (scene is not null) scene.AddRoot(this);
        else Scene = null;
    }

    /// <summary>Makes an object outside every scene, for templates: its components are not run.</summary>
    public static GameObject CreateTemplate(string name, bool rect = false) => new(name, rect, null);

    public override string name { get => _name; set => _name = value ?? ""; }

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public Transform transform { get; }

    /// <summary>The scene the object lives in, or none for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Where the object stands in its life; only <see cref="Lifecycle"/> moves it.</summary>
    public ObjectStage Stage { get; internal set; }

    /// <summary>The world that runs the object's components: its scene's engine's, none for a template.</summary>
    internal World? World => Scene?.Engine.World;

    /// <summary>True when the object's components are run by the loop: it sits in a loaded scene.</summary>
    internal bool IsLive => Scene is { IsLoaded: true } && Stage != ObjectStage.Destroyed;

    internal override bool IsDestroyedOrDestroying => Stage != ObjectStage.Alive;

    internal bool IsDestroyed => Stage == ObjectStage.Destroyed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Every hook some script on this object overrides, so that dispatch can pass over an object none of whose scripts listens.</summary>
    internal HookSet ScriptHooks { get; private set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Activates or deactivates the object; enable and disable hooks of its tree run at once.</summary>
    public void SetActive(bool value)
    {
        transform.CheckThread("GameObject.SetActive");
        if (_activeSelf == value) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        if (wasActive != activeInHierarchy) World?.OnHierarchyActiveChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        transform.CheckThread("GameObject.AddComponent");
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        _components.Add(component);
        if (component is MonoBehaviour script) HooksChanged(ScriptHooks | script.Hooks);
        World?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (!_components.Remove(component) || component is not MonoBehaviour) return;
        var hooks = HookSet.None;
        foreach (var c in _components)
            if (c is MonoBehaviour script) hooks |= script.Hooks;
        HooksChanged(hooks);
    }

    private void HooksChanged(HookSet hooks)
    {
        if (hooks == ScriptHooks) return;
        ScriptHooks = hooks;
        if (Scene?.Engine is { } engine) engine.ScriptHooksVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.Stage < LifecycleStage.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.Stage < LifecycleStage.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => _components.OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds to <paramref name="into"/> what <see cref="GetComponentsInChildren{T}(bool)"/> returns, for a caller that reuses its list.</summary>
    internal void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => Collect(this, into, includeInactive);

    private static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go._components)
            if (c is T found) into.Add(found);
        foreach (var child in go.transform.Children) Collect(child.gameObject, into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in a loaded scene, or a path like "A/B/C" from a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            if (nameOrPath.Contains('/'))
            {
                var first = nameOrPath.Split('/')[0];
                foreach (var root in scene.Roots)
                    if (root.name == first && root.activeInHierarchy)
                    {
                        var found = root.transform.Find(nameOrPath[(first.Length + 1)..]);
                        if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
                    }
                continue;
            }
            foreach (var root in scene.Roots)
            {
                var found = FindActiveByName(root, nameOrPath);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        if (!go._activeSelf || go.IsDestroyedOrDestroying) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.Children)
        {
            var found = FindActiveByName(child.gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<Transform>())
            .Select(t => t.gameObject).Where(g => g.tag == tag && !g.IsDestroyedOrDestroying).ToArray();

    /// <summary>The first active component of type T in any loaded scene, or none.</summary>
    public static T? FindObjectOfType<T>() where T : class =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).Select(r => r.GetComponentInChildren<T>()).FirstOrDefault(c => c is not null);

    public static T[] FindObjectsOfType<T>() where T : class =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<T>()).ToArray();

    /// <summary>The object's path from its root, as used in scene files and error messages.</summary>
    public string Path => transform.parent is null ? name : transform.parent.gameObject.Path + "/" + name;
}
