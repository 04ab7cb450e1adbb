using Pellivar.Engine.Routines;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Core;

/// <summary>
/// Starts, drives and ends the engine of the calling flow. One <see cref="Tick"/> runs a frame on the
/// main thread (see <see cref="FrameLoop"/>): systems begin the frame (input), start hooks, zero or
/// more fixed physics steps, per-frame updates, routines and delayed calls, main-thread
/// continuations, late updates, systems (tweens, UI), GUI, drawing, end-of-frame routines, then
/// destruction and scene switches, and last the save of the settings changed in the frame. Systems
/// run in their declared order (<see cref="SystemOrder"/>). Hosts and tests call it with the frame time.
/// </summary>
public static class EngineLoop
{
    private static FrameLoop Loop => EngineContext.Current.Loop;

    /// <summary>Physics steps one frame may catch up; the rest of a long stall is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get => Loop.MaxFixedStepsPerFrame; set => Loop.MaxFixedStepsPerFrame = value; }

    /// <summary>The synchronization context of the current engine's main thread.</summary>
    public static MainThreadContext Context => EngineContext.Current.MainThreadContext;

    /// <summary>
    /// Starts a new engine with an empty scene and no systems on the calling thread, which becomes
    /// its main thread; the engine the calling flow ran before is shut down first. A
    /// <see cref="ManualClock"/> makes real time advance only with <see cref="Step"/>. The
    /// engine's own systems come from <see cref="EngineSystems.Create"/>.
    /// </summary>
    public static void Initialize(IClock? clock = null)
    {
        Shutdown();
        var engine = EngineContext.Start();
        engine.Time.StartOn(clock ?? new StopwatchClock());
        SynchronizationContext.SetSynchronizationContext(engine.MainThreadContext);
        engine.Application.isPlaying = true;
    }

    /// <summary>
    /// Ends the engine of the calling flow (or else the one last started on this thread), if one
    /// runs: its systems, objects, routines and settings go with it. The destroy hooks and what the
    /// engine releases still see it as the current engine.
    /// </summary>
    public static void Shutdown()
    {
        if (EngineContext.OfFlowOrThread is not { } engine) return;
        using (engine.EnterFrame())
        {
            engine.Loop.Shutdown();
            engine.Dispose();
        }
        if (SynchronizationContext.Current == engine.MainThreadContext) SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>Adds a system; it runs in its declared order. A second system of the same type is an error.</summary>
    public static void AddSystem(IEngineSystem system) => Loop.Systems.Add(system);

    /// <summary>Adds each of <paramref name="systems"/>, as <see cref="AddSystem"/> does.</summary>
    public static void AddSystems(IEnumerable<IEngineSystem> systems)
    {
        var loop = Loop;
        foreach (var system in systems) loop.Systems.Add(system);
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem => Loop.Systems.Get<T>();

    /// <summary>The systems in the order they run.</summary>
    public static IReadOnlyList<IEngineSystem> Systems => Loop.Systems.Ordered;

    /// <summary>Advances a manual clock by <paramref name="frameTime"/> and runs one frame of that length.</summary>
    public static void Step(float frameTime)
    {
        var engine = EngineContext.Current;
        if (engine.Time.Clock is ManualClock manual) manual.Advance(frameTime);
        engine.Loop.Tick(frameTime);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> each.</summary>
    public static void Run(int frames, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public static void Tick(float realDelta) => Loop.Tick(realDelta);

    /// <summary>
    /// Raised after every component has heard that the app paused (true) or resumed (false), so
    /// that what they wrote in their hooks can be saved last.
    /// </summary>
    public static event Action<bool>? AfterPauseNotified
    {
        add => Loop.AfterPauseNotified += value;
        remove => Loop.AfterPauseNotified -= value;
    }

    /// <summary>Raised after every component has heard that the app quits.</summary>
    public static event Action? AfterQuitNotified
    {
        add => Loop.AfterQuitNotified += value;
        remove => Loop.AfterQuitNotified -= value;
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public static void NotifyPause(bool paused) => Loop.NotifyPause(paused);

    public static void NotifyFocus(bool focused) => Loop.NotifyFocus(focused);

    /// <summary>The app is about to end.</summary>
    public static void NotifyQuit() => Loop.NotifyQuit();

    /// <summary>Number of live scripted components (for benchmarks and diagnostics).</summary>
    public static int LiveBehaviourCount => EngineContext.Current.World.LiveBehaviourCount;
}
