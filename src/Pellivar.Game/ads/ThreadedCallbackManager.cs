using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace Pellivar.Game.Ads;

/// <summary>
/// Runs actions on the main thread in the next frame. Advert callbacks that arrive on a bridge
/// thread queue the game's reward action here. One live component drains the queue.
/// </summary>
public sealed class ThreadedCallbackManager : MonoBehaviour
{
    public static ThreadedCallbackManager? instance;

    private static readonly object lockObject = new();
    private static readonly List<Action> callbackQueue = [];
    private static readonly List<Action> executedCallbacks = [];

    /// <summary>Queues <paramref name="callback"/> for the next frame. Callable from any thread.</summary>
    public static void AddCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (lockObject) callbackQueue.Add(callback);
    }

    /// <summary>Number of actions waiting for the next frame. Callable from any thread.</summary>
    public static int PendingCount
    {
        get { lock (lockObject) return callbackQueue.Count; }
    }

    /// <summary>Main thread, on creation: the first queue becomes the live one and survives scene loads.</summary>
    public override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Main thread, every frame: runs the batch queued before this frame, in order.</summary>
    public override void Update()
    {
        if (instance != this) return;
        lock (lockObject)
        {
            executedCallbacks.AddRange(callbackQueue);
            callbackQueue.Clear();
        }
        // The lock is not held here, so an action may queue more work; it runs next frame.
        try
        {
            foreach (var callback in executedCallbacks)
            {
                // One failing action must neither stop the rest of the batch nor make it run twice.
                try { callback(); }
                catch (Exception e) { Log.Exception(e, "queued main-thread action failed"); }
            }
        }
        finally
        {
            executedCallbacks.Clear();
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
