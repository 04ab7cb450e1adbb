using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Core;

/// <summary>
/// One engine's frame: its systems, the fixed-step accumulator and the app notifications, behind
/// <see cref="EngineLoop"/>. One <see cref="Tick"/>: systems begin the frame (input), start hooks,
/// zero or more fixed physics steps, per-frame updates, routines and delayed calls, main-thread
/// continuations, late updates, systems (tweens, UI), GUI, drawing, end-of-frame routines, then
/// destruction and scene switches, and last the save of the settings changed in the frame.
/// </summary>
internal sealed class FrameLoop(EngineContext engine)
{
    private double _fixedAccumulator;
    private int _skippedStepWarnings;

    public SystemList Systems { get; } = new();

    public int MaxFixedStepsPerFrame = 8;

    public Action<bool>? AfterPauseNotified;

    public Action? AfterQuitNotified;

    public void Tick(float realDelta)
    {
        using var frame = engine.EnterFrame();
        var time = engine.Time;
        var world = engine.World;
        var routines = engine.Routines;
        var unscaled = Math.Clamp(realDelta, 0f, time.maximumDeltaTime);
        time.frameCount++;
        time.unscaledDeltaTime = unscaled;
        time.unscaledTime += unscaled;
        var scaled = time.gamePaused ? 0f : unscaled * time.timeScale;
        time.deltaTime = scaled;
        time.timeAsDouble += scaled;

        engine.Scenes.SettlePendingReads();
        var systems = Systems.Ordered;
        for (var i = 0; i < systems.Length; i++) systems[i].BeginFrame();
        world.RunStarts();
        RunFixedSteps(scaled);
        time.deltaTime = scaled;
        world.RunStarts();
        world.RunUpdates();
        routines.RunFrame();
        world.RunDelayedDestroys();
        engine.MainThreadContext.Drain();
        world.RunLateUpdates();
        systems = Systems.Ordered;
        for (var i = 0; i < systems.Length; i++) systems[i].AfterLateUpdate();
        world.RunGui();
        systems = Systems.Ordered;
        for (var i = 0; i < systems.Length; i++) systems[i].Render();
        routines.RunEndOfFrame();
        systems = Systems.Ordered;
        for (var i = 0; i < systems.Length; i++) systems[i].EndFrame();
        world.ProcessDestroys();
        engine.Scenes.ProcessLoads();
        routines.Compact();
        // Last, so that what the destroyed and the newly loaded objects stored is in the same save.
        engine.Settings.SaveIfChanged();
    }

    private void RunFixedSteps(float scaled)
    {
        var time = engine.Time;
        _fixedAccumulator += scaled;
        var step = time.fixedDeltaTime;
        var steps = 0;
        time.inFixedTimeStep = true;
        time.deltaTime = step;
        // A small tolerance keeps a 1/60 s frame from sometimes missing its 1/60 s step to rounding.
        while (_fixedAccumulator >= step - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            time.fixedTime += step;
            engine.World.RunFixedUpdates();
            var systems = Systems.Ordered;
            for (var i = 0; i < systems.Length; i++) systems[i].FixedStep();
            engine.Routines.RunAfterFixedStep();
            _fixedAccumulator -= step;
            steps++;
        }
        time.inFixedTimeStep = false;
        if (_fixedAccumulator >= step)
        {
            if (_skippedStepWarnings++ % 600 == 0) Log.Warning($"physics cannot keep up; dropped {_fixedAccumulator:0.000} s of simulation");
            _fixedAccumulator = 0;
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    public void NotifyPause(bool paused)
    {
        engine.World.Broadcast(mb => mb.OnApplicationPause(paused), "OnApplicationPause");
        AfterPauseNotified?.Invoke(paused);
    }

    public void NotifyFocus(bool focused)
    {
        engine.Application.isFocused = focused;
        engine.World.Broadcast(mb => mb.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    public void NotifyQuit()
    {
        engine.World.Broadcast(mb => mb.OnApplicationQuit(), "OnApplicationQuit");
        AfterQuitNotified?.Invoke();
    }

    /// <summary>The engine ends: systems shut down, then every object of every scene is destroyed.</summary>
    public void Shutdown()
    {
        Systems.ShutdownAll();
        engine.Scenes.UnloadAll();
        engine.Application.isPlaying = false;
    }
}
