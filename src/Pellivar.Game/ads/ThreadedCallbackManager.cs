using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace Pellivar.Game.Ads;

/// <summary>
/// Runs actions on the main thread in the next frame. Advert callbacks that arrive on a bridge
/// thread queue the game's reward action here. One live component drains the queue of its engine.
/// </summary>
public sealed class ThreadedCallbackManager : MonoBehaviour
{
    private static readonly EngineLocal<ThreadedCallbackManager?> Live = new();
    public static ThreadedCallbackManager? instance { get => Live.Value; set => Live.Value = value; }

    private static readonly EngineLocal<CallbackQueue> Queue = new(() => new CallbackQueue());

    /// <summary>Queues <paramref name="callback"/> for the next frame. Callable from any thread of the engine.</summary>
    public static void AddCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var queue = Queue.Value;
        lock (queue.Gate) queue.Waiting.Add(callback);
    }

    /// <summary>Number of actions waiting for the next frame. Callable from any thread of the engine.</summary>
    public static int PendingCount
    {
        get
        {
            var queue = Queue.Value;
            lock (queue.Gate) return queue.Waiting.Count;
        }
    }

    /// <summary>
    /// Main thread: makes the engine's queue now, so that the first thread to add to it is not a
    /// bridge thread (per-engine values are made on the main thread).
    /// </summary>
    public static void PrepareQueue() => _ = Queue.Value;

    /// <summary>Main thread, on creation: the first queue becomes the live one and survives scene loads.</summary>
    public override void Awake()
    {
        PrepareQueue();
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
        var queue = Queue.Value;
        lock (queue.Gate)
        {
            queue.Running.AddRange(queue.Waiting);
            queue.Waiting.Clear();
        }
        // The lock is not held here, so an action may queue more work; it runs next frame.
        try
        {
            foreach (var callback in queue.Running)
            {
                // One failing action must neither stop the rest of the batch nor make it run twice.
                try { callback(); }
                catch (Exception e) { Log.Exception(e, "queued main-thread action failed"); }
            }
        }
        finally
        {
            queue.Running.Clear();
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private sealed class CallbackQueue
    {
        public readonly object Gate = new();
        public readonly List<Action> Waiting = [];
        public readonly List<Action> Running = [];
    }
}
