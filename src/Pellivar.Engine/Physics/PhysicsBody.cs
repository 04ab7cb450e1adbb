using System.Numerics;
using Jitter2.Dynamics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>
/// One simulation body and the colliders whose shapes it carries: the body of a
/// <see cref="Rigidbody"/>, or the body of a single collider that has none. Main thread only.
/// </summary>
internal sealed class PhysicsBody
{
    private MotionType _motion;

    public PhysicsBody(PhysicsSystem system, RigidBody body, Transform transform, Rigidbody? owner)
    {
        System = system;
        Body = body;
        Transform = transform;
        Owner = owner;
        _motion = body.MotionType;
        system.BodyChanges++;
    }

    public PhysicsSystem System { get; }

    public RigidBody Body { get; }

    /// <summary>The transform whose pose the body has: the rigidbody's, or the lone collider's.</summary>
    public Transform Transform { get; }

    /// <summary>The rigidbody component, or none for the body of a lone collider.</summary>
    public Rigidbody? Owner { get; }

    public List<Collider> Colliders { get; } = [];

    /// <summary>How many of <see cref="Colliders"/> sit on child objects, which may move within the body.</summary>
    public int ChildColliderCount { get; set; }

    /// <summary>Position in <see cref="PhysicsSystem"/>'s list of bodies, or in its list of kept bodies while its rigidbody is switched off.</summary>
    public int ListIndex { get; set; }

    // Kept here as well, because every pass over a crowd asks it first and the simulation's body is one more object to fetch.
    public bool IsDynamic => _motion == MotionType.Dynamic;

    public MotionType Motion
    {
        get => _motion;
        set
        {
            Body.MotionType = value;
            _motion = value;
            System.BodyChanges++;
            if (value == MotionType.Dynamic) Transform.PhysicsWriteMark = System.WriteMark;
        }
    }

    /// <summary>True while the body raises contact events: one of its colliders' objects has a collision hook.</summary>
    public bool HearsContacts { get; set; }

    /// <summary>The transform's pose version after the last write of the body's pose, or when it was last followed.</summary>
    public int SeenPoseVersion { get; set; }

    /// <summary>For a dynamic body: the transform's move version when the body last took or wrote its pose; a newer one means code moved the object.</summary>
    public int SeenMoveVersion { get; set; }

    /// <summary>For a dynamic body: sum of the pose versions of its transform's parents when its pose was last written.</summary>
    public int SeenParentChainVersion { get; set; }

    /// <summary>Sum of the pose versions up the transform's parent chain when the body last followed it.</summary>
    public int SeenChainVersion { get; set; } = -1;

    /// <summary>
    /// Set when code gives the rigidbody a force, a move or a turn for the next step, and cleared
    /// once none is left: the passes over a crowd read this instead of fetching every rigidbody.
    /// </summary>
    public bool MovedByCode { get; set; }

    /// <summary>The rigidbody's spin limit, kept here for the write-back of a crowd.</summary>
    public float MaxSpin { get; set; }

    /// <summary>True while a driven body rests exactly on its transform's pose with no velocity.</summary>
    public bool Settled { get; set; }

    public Vector3 WrittenPosition { get; set; }

    public Quaternion WrittenRotation { get; set; }

    public Vector3 Position => PhysicsConvert.ToNumerics(Body.Position);

    public Quaternion Rotation => PhysicsConvert.ToNumerics(Body.Orientation);

    public Vector3 Velocity => PhysicsConvert.ToNumerics(Body.Velocity);

    public Vector3 AngularVelocity => PhysicsConvert.ToNumerics(Body.AngularVelocity);

    public void SetVelocity(Vector3 v)
    {
        if (IsDynamic) Body.Velocity = PhysicsConvert.ToJ(v);
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (IsDynamic) Body.AngularVelocity = PhysicsConvert.ToJ(w);
    }

    /// <summary>Notes the transform's pose and move versions, and its parents' chain version, as taken in.</summary>
    public void SawTransform(int parentChain)
    {
        SeenPoseVersion = Transform.PoseVersion;
        SeenMoveVersion = Transform.MoveVersion;
        SeenParentChainVersion = parentChain;
    }

    /// <summary>Leaves the transform's pose unseen, so that the next step looks at it as at a change by code and fits the colliders to its scale.</summary>
    public void LookAgain() => SeenPoseVersion = Transform.PoseVersion - 1;

    /// <summary>Starts following the transform afresh, as a body just put in play at its pose.</summary>
    public void TrackFromNow()
    {
        SawTransform(0);
        SeenChainVersion = -1;
        Settled = false;
        MovedByCode = Owner?.HasPendingMoves ?? false;
        MaxSpin = Owner?.maxAngularVelocity ?? 0;
        WrittenPosition = Transform.position;
        WrittenRotation = Transform.rotation;
    }

    /// <summary>Takes <paramref name="body"/> out of <paramref name="list"/>, where it sits at its <see cref="ListIndex"/>, by moving the last body into its place.</summary>
    public static void RemoveFrom(List<PhysicsBody> list, PhysicsBody body)
    {
        var last = list[^1];
        list[body.ListIndex] = last;
        last.ListIndex = body.ListIndex;
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>Scales the inertia of the shapes to the rigidbody's mass.</summary>
    public void ApplyMass()
    {
        if (Owner is null) return;
        Body.SetMassInertia(Owner.mass);
    }

    public void ApplyDamping()
    {
        if (Owner is null) return;
        var dt = System.SubstepTime;
        Body.Damping = (DampingFactor(Owner.drag, dt), DampingFactor(Owner.angularDrag, dt));
    }

    public void ApplyGravity() => Body.AffectedByGravity = Owner?.useGravity ?? false;

    /// <summary>Makes the body dynamic or kinematic as its rigidbody says; a dynamic body leaves its driven state.</summary>
    public void ApplyMotionType()
    {
        if (Owner is null) return;
        var wanted = Owner.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (_motion == wanted) return;
        Motion = wanted;
        Settled = false;
        SeenChainVersion = -1;
        SeenPoseVersion = Transform.PoseVersion;
        SeenMoveVersion = Transform.MoveVersion;
        if (wanted == MotionType.Dynamic) ApplyMass();
    }

    // v' = v / (1 + drag dt): the usual drag of game engines, and never more than a full stop.
    private static float DampingFactor(float drag, float dt) => drag * dt / (1f + drag * dt);
}
