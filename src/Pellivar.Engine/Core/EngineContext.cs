using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Core;

/// <summary>
/// One running engine: it owns every piece of state the static facades (<c>Time</c>,
/// <c>SceneManager</c>, <c>PlayerPrefs</c> and the rest) read and write, so that two engines never
/// share anything and a new one starts clean. The engine is bound to the async flow (and the thread)
/// that created it: work started from that flow, background threads included, sees the same engine.
/// </summary>
public sealed partial class EngineContext : IDisposable
{
    private static readonly AsyncLocal<EngineContext?> FlowEngine = new();

    // The engine whose frame is running on this thread. A frame never awaits, so for its length
    // this is the engine of the flow too; reading it is cheaper than the flow's value.
    [ThreadStatic] private static EngineContext? _inFrame;

    // The engine last started on this thread, so that it can still be shut down from a flow that
    // lost it (a test runner starts an engine in the test and ends it from another async flow).
    [ThreadStatic] private static EngineContext? _startedHere;

    // Engine-local values may be first read on a background thread started from the engine's flow,
    // so they are written under a lock; reads take the array as it stands, without one.
    private readonly object _localsGate = new();
    private object?[] _locals = new object?[16];
    private readonly List<IDisposable> _disposeOnShutdown = [];
    private bool _releasing;

    private EngineContext()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Time = new TimeState();
        Routines = new Routines.RoutineScheduler(Time);
        World = new World(this);
        Scenes = new Scenes.SceneDirector(this);
        Loop = new FrameLoop(this);
    }

    /// <summary>The engine of the calling flow; a clear error when none was started.</summary>
    public static EngineContext Current => _inFrame ?? FlowEngineOrThrow();

    /// <summary>The engine of the calling flow, or null outside one (or once it has shut down).</summary>
    public static EngineContext? CurrentOrNull => _inFrame ?? (FlowEngine.Value is { IsDisposed: false } engine ? engine : null);

    /// <summary>The engine of the calling flow, else the one last started on this thread and still running.</summary>
    internal static EngineContext? OfFlowOrThread => CurrentOrNull ?? (_startedHere is { IsDisposed: false } engine ? engine : null);

    // A background thread started from an engine's flow keeps seeing that engine after it shut down.
    private static EngineContext FlowEngineOrThrow() => FlowEngine.Value switch
    {
        null => throw new InvalidOperationException("no engine is running in this flow; EngineLoop.Initialize starts one"),
        { IsDisposed: true } => throw new InvalidOperationException("the engine of this flow has shut down"),
        var engine => engine,
    };

    /// <summary>The thread that created the engine and runs its frames.</summary>
    public int MainThreadId { get; }

    public bool IsDisposed { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Creates an engine on the calling thread and makes it the engine of the calling flow.</summary>
    public static EngineContext Start()
    {
        var engine = new EngineContext();
        FlowEngine.Value = engine;
        _startedHere = engine;
        return engine;
    }

    /// <summary>Fails with a message naming <paramref name="member"/> when called off the main thread.</summary>
    public void CheckMainThread(string member)
    {
        if (!IsMainThread) ThreadRule.Refuse(member, MainThreadId);
    }

    /// <summary>Marks the calling thread as running a frame of this engine until the scope ends.</summary>
    public FrameScope EnterFrame() => new(this);

    internal object? GetLocal(int slot)
    {
        var locals = Volatile.Read(ref _locals);
        return slot < locals.Length ? Volatile.Read(ref locals[slot]) : null;
    }

    internal void SetLocal(int slot, object? value)
    {
        lock (_localsGate) Store(slot, value);
    }

    /// <summary>The value in <paramref name="slot"/>, made by <paramref name="create"/> once when there is none, on whichever thread asks first.</summary>
    internal object GetOrAddLocal(int slot, Func<object> create)
    {
        if (GetLocal(slot) is { } existing) return existing;
        lock (_localsGate)
        {
            if (GetLocal(slot) is { } raced) return raced;
            var made = create();
            Store(slot, made);
            return made;
        }
    }

    private void Store(int slot, object? value)
    {
        if (slot >= _locals.Length)
        {
            var grown = new object?[Math.Max(slot + 1, _locals.Length * 2)];
            Array.Copy(_locals, grown, _locals.Length);
            Volatile.Write(ref _locals, grown);
        }
        Volatile.Write(ref _locals[slot], value);
    }

    /// <summary>Disposes <paramref name="resource"/> when the engine shuts down, the last registered first.</summary>
    public void DisposeOnShutdown(IDisposable resource)
    {
        lock (_localsGate) _disposeOnShutdown.Add(resource);
    }

    /// <summary>Takes back a <see cref="DisposeOnShutdown"/>: the caller has released <paramref name="resource"/> itself.</summary>
    internal void ForgetOnShutdown(IDisposable resource)
    {
        lock (_localsGate) _disposeOnShutdown.Remove(resource);
    }

    /// <summary>
    /// Ends the engine: what it owns is released (while it is still the current engine, so that what
    /// that logs goes to its log) and the flow is left without an engine.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed || _releasing) return;
        _releasing = true;
        for (var i = _disposeOnShutdown.Count - 1; i >= 0; i--) _disposeOnShutdown[i].Dispose();
        IsDisposed = true;
        lock (_localsGate)
        {
            _disposeOnShutdown.Clear();
            Array.Clear(_locals);
        }
        if (FlowEngine.Value == this) FlowEngine.Value = null;
        if (_inFrame == this) _inFrame = null;
        if (_startedHere == this) _startedHere = null;
    }

    /// <summary>The length of one frame on the engine's thread; restores what ran before.</summary>
    public readonly struct FrameScope : IDisposable
    {
        private readonly EngineContext? _previous;

        internal FrameScope(EngineContext engine)
        {
            _previous = _inFrame;
            _inFrame = engine;
        }

        public void Dispose() => _inFrame = _previous;
    }
}
