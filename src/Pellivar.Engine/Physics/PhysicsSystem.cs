using System.Diagnostics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using JitterPool = Jitter2.Parallelization.ThreadPool;
using JitterWorld = Jitter2.World;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Owns the simulation world and keeps it in step with the objects: bodies appear and vanish as
/// their components are switched on and off, one physics step runs per fixed step, and trigger and
/// collision reports are delivered on the main thread right after it. Main thread only.
/// </summary>
public sealed partial class PhysicsSystem : IEngineSystem
{
    public int Order => SystemOrder.Physics;

    /// <summary>Longest time one simulation step may cover; longer fixed steps are split.</summary>
    public const float MaxStepTime = 1f / 60f;

    private readonly JitterWorld _world = new();
    private readonly TriggerTracker _triggers = new();
    private readonly ContactTracker _contacts;
    private readonly PhysicsSettings _settings = EngineContext.Current.PhysicsSettings;
    private float _maxAngularSpeed = 4f;
    private bool _workersAwake;

    /// <summary>
    /// Makes a physics system, which takes in the colliders and bodies already live. It is one of
    /// <see cref="EngineSystems"/>; once in the loop it is the one components register with.
    /// </summary>
    public PhysicsSystem()
    {
        _contacts = new ContactTracker(this);
        // Sleeping bodies would not notice a course that turns under them; a kept-awake pile also allocates nothing.
        _world.AllowDeactivation = false;
        // The regular solver orders its work by hashes that change from one process to the next, so
        // two runs with the same input drift apart; replays and seeded runs need the same result.
        _world.SolveMode = Jitter2.SolveMode.Deterministic;
        // Waking paused workers costs about a tenth of a millisecond per pass; after a threaded step
        // they stay awake for the write-back and the later passes, and are paused before drawing.
        _world.ThreadModel = JitterWorld.ThreadModelType.Persistent;
        ApplyGravity();
        AdoptLiveComponents();
    }

    /// <summary>The current engine's system, which components register with when they are switched on; none outside an engine or when it runs none.</summary>
    public static PhysicsSystem? Active => EngineContext.CurrentOrNull?.Loop.Systems.Get<PhysicsSystem>();

    /// <summary>
    /// Below this many dynamic bodies one thread steps faster than several, whose hand-over costs
    /// more than it saves: on the physics benchmark the two cross between 120 and 300 balls.
    /// </summary>
    public const int ThreadedFromDynamicBodies = 200;

    /// <summary>One thread or several; the outcome is the same either way.</summary>
    public PhysicsThreading Threading { get; set; }

    /// <summary>Dynamic bodies in the world at the start of the last step.</summary>
    public int DynamicBodyCount { get; private set; }

    /// <summary>Whether the next step runs on several threads.</summary>
    public bool StepsThreaded => Threading switch
    {
        PhysicsThreading.SingleThreaded => false,
        PhysicsThreading.MultiThreaded => true,
        _ => DynamicBodyCount >= ThreadedFromDynamicBodies,
    };

    /// <summary>
    /// Fastest a kinematic body turns, in radians per second. A body told to turn faster catches
    /// up over several steps, so that what it pushes cannot be shot through it.
    /// </summary>
    public float MaxKinematicAngularSpeed
    {
        get => _maxAngularSpeed;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(MaxKinematicAngularSpeed), value, "the turning speed limit must be positive");
            _maxAngularSpeed = value;
        }
    }

    /// <summary>Substeps per simulation step (at least 1).</summary>
    public int SubstepCount { get => _world.SubstepCount; set => _world.SubstepCount = value; }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Number of simulation bodies: one per rigidbody and one per solid collider without one.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Time covered by one call of the simulation's step.</summary>
    internal float SubstepTime { get; private set; } = MaxStepTime;

    internal JitterWorld World => _world;

    internal void ApplyGravity() => _world.Gravity = PhysicsConvert.ToJ(_settings.Gravity);

    /// <summary>
    /// Runs one physics step of <see cref="Time.fixedDeltaTime"/>; called by the loop on the main
    /// thread after the components' fixed updates. Trigger and collision reports of the step are
    /// delivered before it returns.
    /// </summary>
    public void FixedStep()
    {
        var dt = Time.fixedDeltaTime;
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        var calls = Math.Max(1, (int)MathF.Ceiling(dt / MaxStepTime - 1e-4f));
        var stepTime = dt / calls;
        if (stepTime != SubstepTime)
        {
            SubstepTime = stepTime;
            foreach (var body in _bodies) body.ApplyDamping();
        }
        var startTicks = Stopwatch.GetTimestamp();
        var startBytes = GC.GetAllocatedBytesForCurrentThread();
        CatchUpHearing();
        FollowTransforms(dt);
        var simulationTicks = Stopwatch.GetTimestamp();
        var simulationBytes = GC.GetAllocatedBytesForCurrentThread();
        var threaded = StepsThreaded && SharedWorkers.TryTake();
        try
        {
            for (var i = 0; i < calls; i++) _world.Step(stepTime, threaded);
        }
        finally
        {
            if (threaded) SharedWorkers.Release();
        }
        _workersAwake |= threaded;
        simulationTicks = Stopwatch.GetTimestamp() - simulationTicks;
        simulationBytes = GC.GetAllocatedBytesForCurrentThread() - simulationBytes;
        StepCount++;
        WritePoses();
        var triggerTicks = Stopwatch.GetTimestamp();
        _triggers.Detect(threaded);
        triggerTicks = Stopwatch.GetTimestamp() - triggerTicks;
        _contacts.Collect();
        var endTicks = Stopwatch.GetTimestamp();
        var endBytes = GC.GetAllocatedBytesForCurrentThread();
        LastStep = new PhysicsStepCost(endTicks - startTicks, endBytes - startBytes, simulationTicks, simulationBytes, triggerTicks);
        _triggers.Deliver();
        _contacts.Deliver();
    }

    /// <summary>After the late updates, on the main thread: dynamic bodies under parents that code moved are shown where they are.</summary>
    public void AfterLateUpdate()
    {
        KeepDynamicChildrenInPlace();
        PauseWorkers();
    }

    // After a threaded step the workers were left awake for the passes that follow it; they wait
    // paused while the frame draws. Another engine busy with them pauses them itself when done.
    private void PauseWorkers()
    {
        if (!_workersAwake || !SharedWorkers.TryTake()) return;
        try
        {
            JitterPool.Instance.PauseWorkers();
            _workersAwake = false;
        }
        finally
        {
            SharedWorkers.Release();
        }
    }

    /// <summary>What the last step cost, report delivery excluded (that is the game's time); for benchmarks and diagnostics.</summary>
    public PhysicsStepCost LastStep { get; private set; }

    /// <summary>
    /// Time spent in the simulation library outside its steps since the engine started, in
    /// <see cref="Stopwatch"/> ticks: bodies and shapes put in and taken out, outgrown shapes put
    /// back in its broad phase. Work a bare world of the same bodies does too; for benchmarks.
    /// </summary>
    public long LibraryTicksOutsideSteps { get; private set; }

    private void CountLibraryTime(long startedAt) => LibraryTicksOutsideSteps += Stopwatch.GetTimestamp() - startedAt;

    /// <summary>Drops the world and every tie to components; the engine is being reset.</summary>
    public void Shutdown()
    {
        PauseWorkers();
        foreach (var collider in _colliders)
        {
            collider.System = null;
            collider.Body = null;
            collider.Shapes = [];
        }
        foreach (var body in _bodies)
            if (body.Owner is not null) body.Owner.Body = null;
        _colliders.Clear();
        _bodies.Clear();
        _kept.Clear();
        _shapeOwners.Clear();
        _triggers.Clear();
        _contacts.Clear();
        _contacts.Dispose();
        _world.Dispose();
    }
}
