using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>
/// A physics body moved by the simulation (dynamic) or by code (kinematic). It carries the solid
/// colliders on its object and its children. A dynamic body owns its pose: after each physics step
/// the pose is written to the transform, and code that sets the transform teleports the body. A
/// kinematic body follows its transform and pushes what it meets. Switching it off, or
/// deactivating its object, takes the body out of the simulation; the simulation's body is kept,
/// and switching it on again puts it back as a new one would be, so a pool of objects switched on
/// and off makes no new bodies. Main thread only.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    // Settings live in marked fields so that copies of an object carry them; velocities do not travel.
    [SerializeField]
    private float _mass = 1f;
    [SerializeField]
    private float _drag;
    [SerializeField]
    private float _angularDrag = 0.05f;
    [SerializeField]
    private bool _isKinematic;
    [SerializeField]
    private bool _useGravity = true;
    [SerializeField]
    private float _maxAngularVelocity = 7f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(mass), value, "mass must be a positive finite number");
            _mass = value;
            Body?.ApplyMass();
        }
    }

    /// <summary>Linear drag: each second the velocity loses about this fraction of itself. Can change at any time.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(drag), value, "drag must be a finite number of zero or more");
            _drag = value;
            Body?.ApplyDamping();
        }
    }

    /// <summary>Angular drag, like <see cref="drag"/> for turning.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(angularDrag), value, "angular drag must be a finite number of zero or more");
            _angularDrag = value;
            Body?.ApplyDamping();
        }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces or contacts.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyMotionType();
        }
    }

    /// <summary>
    /// Fastest the body may spin, in radians per second, as game engines cap it: a small ball
    /// spinning without limit turns its spin into violent kicks when it touches others or grows.
    /// </summary>
    public float maxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(maxAngularVelocity), value, "the spin limit must be a positive finite number");
            _maxAngularVelocity = value;
            if (Body is { } body) body.MaxSpin = value;
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.ApplyGravity();
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity
    {
        get => Body is null ? _velocity : Body.Velocity;
        set
        {
            _velocity = value;
            Body?.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>The body's position in the simulation (the transform's while there is no body).</summary>
    public Vector3 position => Body?.Position ?? transform.position;

    /// <summary>The body's rotation in the simulation (the transform's while there is no body).</summary>
    public Quaternion rotation => Body?.Rotation ?? transform.rotation;

    /// <summary>
    /// Pushes a dynamic body: a force or acceleration acts over the next physics step, an impulse
    /// or velocity change at once. A kinematic body ignores it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            throw new ArgumentException($"force {force} is not finite", nameof(force));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Accelerate(force / _mass); break;
            case ForceMode.Acceleration: Accelerate(force); break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> in the next physics step: a kinematic body travels there, pushing what is in the way; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        PendingPosition = target;
        NoteMoveByCode();
    }

    /// <summary>Turns the body to <paramref name="target"/> in the next physics step, as <see cref="MovePosition"/> does.</summary>
    public void MoveRotation(Quaternion target)
    {
        PendingRotation = Quaternion.Normalize(target);
        NoteMoveByCode();
    }

    private void Accelerate(Vector3 acceleration)
    {
        PendingAcceleration += acceleration;
        NoteMoveByCode();
    }

    // The passes over a crowd ask the body, not this component, whether code left anything for the next step.
    private void NoteMoveByCode()
    {
        if (Body is { } body) body.MovedByCode = true;
    }

    /// <summary>The simulation body while this component takes part in physics.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>While switched off: the simulation body kept for when it is switched on again.</summary>
    internal PhysicsBody? KeptBody { get; set; }

    /// <summary>Acceleration from forces added since the last step, applied by the next one.</summary>
    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3? PendingPosition { get; set; }

    internal Quaternion? PendingRotation { get; set; }

    internal bool HasPendingMoves => PendingAcceleration != Vector3.Zero || PendingPosition is not null || PendingRotation is not null;

    internal void KeepVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    /// <summary>Velocities given before the body existed, or kept when it was removed; a new body starts with them.</summary>
    internal Vector3 InitialVelocity => _velocity;

    internal Vector3 InitialAngularVelocity => _angularVelocity;

    internal override void EngineEnable() => PhysicsSystem.Active?.AddRigidbody(this);

    internal override void EngineDisable() => Body?.System.RemoveRigidbody(this);

    internal override void EngineDestroy() => (Body ?? KeptBody)?.System.ReleaseRigidbody(this);
}
