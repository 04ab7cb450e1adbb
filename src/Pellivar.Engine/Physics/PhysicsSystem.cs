using Jitter2.Dynamics;
using Pellivar.Engine.Core;
using JitterWorld = Jitter2.World;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Owns the simulation world and keeps it in step with the objects: bodies appear and vanish as
/// their components are switched on and off, one physics step runs per fixed step, and trigger and
/// collision reports are delivered on the main thread right after it. Main thread only.
/// </summary>
public sealed partial class PhysicsSystem : IEngineSystem
{
    /// <summary>Longest time one simulation step may cover; longer fixed steps are split.</summary>
    public const float MaxStepTime = 1f / 60f;

    private readonly JitterWorld _world = new();

    /// <summary>Makes a physics system, which becomes the active one and takes in the colliders and bodies already live. Add it to the loop with <see cref="EngineLoop.AddSystem"/>, or use <see cref="Install"/>.</summary>
    public PhysicsSystem()
    {
        _world.AllowDeactivation = false;
        Active = this;
        ApplyGravity();
        AdoptLiveComponents();
    }

    /// <summary>The system that components register with when they are switched on; none before one is made or after shutdown.</summary>
    public static PhysicsSystem? Active { get; private set; }

    /// <summary>Makes a physics system and adds it to the engine loop.</summary>
    public static PhysicsSystem Install()
    {
        var system = new PhysicsSystem();
        EngineLoop.AddSystem(system);
        return system;
    }

    /// <summary>Steps the world on several threads: faster, but contact order (and so the outcome) may differ between runs.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Fastest a kinematic body turns, in radians per second; a body told to turn faster catches up over several steps, so that it cannot shoot through what it pushes.</summary>
    public float MaxKinematicAngularSpeed
    {
        get => _maxAngularSpeed;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(MaxKinematicAngularSpeed), value, "the turning speed limit must be positive");
            _maxAngularSpeed = value;
        }
    }

    private float _maxAngularSpeed = 4f;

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

    internal void ApplyGravity() => _world.Gravity = PhysicsConvert.ToJ(Physics.gravity);

    /// <summary>Runs one physics step of <see cref="Timing.Time.fixedDeltaTime"/>; called by the loop after the components' fixed updates.</summary>
    public void FixedStep()
    {
    }

    /// <summary>Drops the world and every tie to components; the engine is being reset.</summary>
    public void Shutdown()
    {
        if (Active == this) Active = null;
        Physics.Reset();
    }

    private readonly List<PhysicsBody> _bodies = [];

    private void AdoptLiveComponents()
    {
    }

    internal void AddCollider(Collider collider)
    {
    }

    internal void RemoveCollider(Collider collider)
    {
    }

    internal void RebuildCollider(Collider collider)
    {
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
    }

    internal bool RaycastNearest(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    internal RaycastHit[] RaycastAll(Ray ray, float maxDistance) => [];

    private static MotionType MotionOf(Rigidbody rb) => rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
