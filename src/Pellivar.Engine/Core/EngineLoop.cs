using Pellivar.Engine.Logging;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Core;

/// <summary>
/// Drives the frame on the main thread. One <see cref="Tick"/>: systems begin the frame (input),
/// start hooks, zero or more fixed physics steps, per-frame updates, routines and delayed calls,
/// main-thread continuations, late updates, systems (tweens, UI), GUI, drawing, end-of-frame
/// routines, then destruction and scene switches, and last the save of the settings changed in
/// the frame. Hosts and tests call it with the frame time.
/// </summary>
public static class EngineLoop
{
    private static readonly List<IEngineSystem> Systems = [];
    private static double _fixedAccumulator;
    private static int _skippedStepWarnings;

    /// <summary>Physics steps one frame may catch up; the rest of a long stall is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    public static MainThreadContext Context { get; private set; } = new();

    /// <summary>
    /// Resets the engine to an empty scene on the calling thread, which becomes the main thread.
    /// A <see cref="ManualClock"/> makes real time advance only with <see cref="Step"/>.
    /// </summary>
    public static void Initialize(IClock? clock = null)
    {
        Shutdown();
        EngineContext.Start();
        Time.Reset(clock ?? new StopwatchClock());
        Context = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(Context);
        Application.isPlaying = true;
        Application.targetFrameRate = -1;
    }

    /// <summary>Drops every object, routine and system, so a later <see cref="Initialize"/> starts clean.</summary>
    public static void Shutdown()
    {
        foreach (var s in Systems.ToArray()) s.Shutdown();
        Systems.Clear();
        SceneManager.Reset();
        RoutineScheduler.Reset();
        World.Reset();
        _fixedAccumulator = 0;
        _skippedStepWarnings = 0;
        AfterPauseNotified = null;
        AfterQuitNotified = null;
        Application.isPlaying = false;
        EngineContext.CurrentOrNull?.Dispose();
    }

    public static void AddSystem(IEngineSystem system) => Systems.Add(system);

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        // A loop rather than a query: callers may ask every frame, and this allocates nothing.
        for (var i = 0; i < Systems.Count; i++)
            if (Systems[i] is T system) return system;
        return null;
    }

    /// <summary>Advances a manual clock by <paramref name="frameTime"/> and runs one frame of that length.</summary>
    public static void Step(float frameTime)
    {
        if (Time.Clock is ManualClock manual) manual.Advance(frameTime);
        Tick(frameTime);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> each.</summary>
    public static void Run(int frames, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public static void Tick(float realDelta)
    {
        using var frame = EngineContext.Current.EnterFrame();
        var unscaled = Math.Clamp(realDelta, 0f, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        var scaled = Time.gamePaused ? 0f : unscaled * Time.timeScale;
        Time.deltaTime = scaled;
        Time.timeAsDouble += scaled;

        SceneManager.SettlePendingReads();
        for (var i = 0; i < Systems.Count; i++) Systems[i].BeginFrame();
        World.RunStarts();
        RunFixedSteps(scaled);
        Time.deltaTime = scaled;
        World.RunStarts();
        World.RunUpdates();
        RoutineScheduler.RunFrame();
        World.RunDelayedDestroys();
        Context.Drain();
        World.RunLateUpdates();
        for (var i = 0; i < Systems.Count; i++) Systems[i].AfterLateUpdate();
        World.RunGui();
        for (var i = 0; i < Systems.Count; i++) Systems[i].Render();
        RoutineScheduler.RunEndOfFrame();
        for (var i = 0; i < Systems.Count; i++) Systems[i].EndFrame();
        World.ProcessDestroys();
        SceneManager.ProcessLoads();
        RoutineScheduler.Compact();
        // Last, so that what the destroyed and the newly loaded objects stored is in the same save.
        PlayerPrefs.SaveChangesOfFrame();
    }

    private static void RunFixedSteps(float scaled)
    {
        _fixedAccumulator += scaled;
        var step = Time.fixedDeltaTime;
        var steps = 0;
        Time.inFixedTimeStep = true;
        Time.deltaTime = step;
        // A small tolerance keeps a 1/60 s frame from sometimes missing its 1/60 s step to rounding.
        while (_fixedAccumulator >= step - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            Time.fixedTime += step;
            World.RunFixedUpdates();
            for (var i = 0; i < Systems.Count; i++) Systems[i].FixedStep();
            RoutineScheduler.RunAfterFixedStep();
            _fixedAccumulator -= step;
            steps++;
        }
        Time.inFixedTimeStep = false;
        if (_fixedAccumulator >= step)
        {
            if (_skippedStepWarnings++ % 600 == 0) Log.Warning($"physics cannot keep up; dropped {_fixedAccumulator:0.000} s of simulation");
            _fixedAccumulator = 0;
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    /// <summary>
    /// Raised after every component has heard that the app paused (true) or resumed (false), so
    /// that what they wrote in their hooks can be saved last.
    /// </summary>
    public static event Action<bool>? AfterPauseNotified;

    /// <summary>Raised after every component has heard that the app quits.</summary>
    public static event Action? AfterQuitNotified;

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public static void NotifyPause(bool paused)
    {
        World.Broadcast(mb => mb.OnApplicationPause(paused), "OnApplicationPause");
        AfterPauseNotified?.Invoke(paused);
    }

    public static void NotifyFocus(bool focused)
    {
        Application.isFocused = focused;
        World.Broadcast(mb => mb.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>The app is about to end.</summary>
    public static void NotifyQuit()
    {
        World.Broadcast(mb => mb.OnApplicationQuit(), "OnApplicationQuit");
        AfterQuitNotified?.Invoke();
    }

    /// <summary>Number of live scripted components (for benchmarks and diagnostics).</summary>
    public static int LiveBehaviourCount => World.LiveBehaviourCount;
}
