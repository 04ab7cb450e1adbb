using Pellivar.Engine.Core;

namespace CrossPromotion.Core;

/// <summary>
/// The find-or-create base of every long-lived cross-promotion component: <see cref="Instance"/>
/// returns the live instance, adopts an active one standing in the loaded scenes, or creates one
/// on an object of its own that survives scene loads. Each <typeparamref name="T"/> has its own
/// state in each engine. <see cref="Instance"/> is serialised by a re-entrant lock, but it creates
/// scene objects, so it is called on the main thread.
/// </summary>
public abstract class CP_MonoSingleton<T> : MonoBehaviour where T : CP_MonoSingleton<T>, new()
{
    private static readonly EngineLocal<SingletonState> State = new(() => new SingletonState());

    /// <summary>The live instance of the running engine, none before the first use or after it was destroyed.</summary>
    protected static T? _instance
    {
        get => State.Value.Instance;
        set => State.Value.Instance = value;
    }

    /// <summary>The live instance, found or created on first use.</summary>
    public static T Instance
    {
        get
        {
            var state = State.Value;
            lock (state.Gate)
            {
                if (!IsAlive(state.Instance)) state.Instance = FindActive() ?? Create();
                return state.Instance!;
            }
        }
    }

    /// <summary>True once an instance of <typeparamref name="T"/> has been destroyed in the running engine; it never turns false again.</summary>
    public static bool IsDestroy() => State.Value.Destroyed;

    /// <summary>Main thread, when the component is destroyed. Overrides call this first.</summary>
    public override void OnDestroy() => State.Value.Destroyed = true;

    private static T? FindActive()
    {
        var found = GameObject.FindObjectOfType<T>();
        return found is { isActiveAndEnabled: true } ? found : null;
    }

    // Adding the component runs its creation hooks at once; an Instance call from inside them
    // re-enters the lock on this thread and adopts the component just added.
    private static T Create()
    {
        var holder = new GameObject("(singleton) " + typeof(T).FullName);
        var created = holder.AddComponent<T>();
        DontDestroyOnLoad(holder);
        return created;
    }

    private sealed class SingletonState
    {
        public readonly object Gate = new();
        public T? Instance;
        public bool Destroyed;
    }
}
