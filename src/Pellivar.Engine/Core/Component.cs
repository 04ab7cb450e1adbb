namespace Pellivar.Engine.Core;

/// <summary>A piece of an object: data or behaviour attached to exactly one <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Where the component stands in its life; only <see cref="Lifecycle"/> moves it.</summary>
    public LifecycleStage Stage { get; internal set; } = LifecycleStage.Attached;

    /// <summary>The object it is attached to, or none yet.</summary>
    internal GameObject? Owner => _gameObject;

    /// <summary>The engine of the component's scene, else the current one (a template's component).</summary>
    internal EngineContext Engine => _gameObject?.Scene?.Engine ?? EngineContext.Current;

    internal override bool IsDestroyedOrDestroying =>
        Stage >= LifecycleStage.Destroying || _gameObject is null || _gameObject.IsDestroyedOrDestroying;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>True once the creation hook has run, so destruction owes it a destroy hook.</summary>
    internal bool WasWoken { get; set; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    /// <summary>Creation: the object is live and active for the first time. Engine components hook in here.</summary>
    internal virtual void EngineAwake() { }

    /// <summary>Destruction, after the disable step.</summary>
    internal virtual void EngineDestroy() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Set to false to stop frame callbacks; the disable and enable hooks run on the change.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (value && Stage == LifecycleStage.Destroyed)
            {
                Lifecycle.Refuse(this, LifecycleMove.Enable);
                return;
            }
            _enabled = value;
            Owner?.World?.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && Stage is LifecycleStage.Awoken or LifecycleStage.Started && gameObject.activeInHierarchy;

    /// <summary>True once the enable hook has run and the disable hook has not run since.</summary>
    internal bool IsLiveEnabled { get; set; }

    internal virtual void EngineEnable() { }

    internal virtual void EngineDisable() { }
}
