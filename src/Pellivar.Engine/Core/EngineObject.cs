namespace Pellivar.Engine.Core;

/// <summary>
/// Base of objects and components: a name and a destroyed state. A destroyed object compares
/// equal to null through <see cref="IsAlive"/>, so callers can test references that outlived it.
/// </summary>
public abstract class EngineObject
{
    public abstract string name { get; set; }

    internal abstract bool IsDestroyedOrDestroying { get; }

    /// <summary>True while the object exists and is not marked for destruction.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyedOrDestroying;

    /// <summary>Destroys an object or component at the end of this frame.</summary>
    public static void Destroy(EngineObject? target) => Destroy(target, 0f);

    /// <summary>Destroys an object or component after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? target, float delay)
    {
        if (target is null) return;
        var engine = EngineOf(target);
        engine.CheckMainThread("Object.Destroy");
        if (delay > 0f) engine.World.DestroyLater(target, delay);
        else engine.World.MarkForDestroy(target);
    }

    // The engine whose scene holds the target; a template's is the current one.
    private static EngineContext EngineOf(EngineObject target) => target switch
    {
        GameObject go => go.Scene?.Engine,
        Component c => c.Owner?.Scene?.Engine,
        _ => null,
    } ?? EngineContext.Current;

    /// <summary>Keeps a root object alive across scene loads by moving it to a scene of its own.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        var root = go.transform.root.gameObject;
        Scenes.SceneManager.MoveToPersistent(root);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCloner.Clone(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => ObjectCloner.Clone(original, parent, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        ObjectCloner.Clone(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        ObjectCloner.Clone(original, parent, position, rotation, true);

    public override string ToString() => $"{name} ({GetType().Name})";
}
