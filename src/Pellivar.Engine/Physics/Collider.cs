using System.Numerics;
using Jitter2.Collision.Shapes;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Base of the shapes that take part in physics: solid, or a trigger that only reports overlaps.
/// A solid collider under a rigidbody (on its own object or a parent) moves with that body; one
/// without is static, and follows its transform when code moves it. Main thread only.
/// </summary>
public abstract class Collider : Behaviour
{
    // Settings live in marked fields so that copies of an object carry them.
    [SerializeField]
    private bool _isTrigger;

    /// <summary>A trigger produces no contact; it reports enter, stay and exit to the behaviours of both objects.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider belongs to: on its own object or the nearest parent; none for a static collider.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Set while the collider is registered with a physics system.</summary>
    internal PhysicsSystem? System { get; set; }

    /// <summary>Number given at each registration; orders ray hits and keys trigger and contact pairs.</summary>
    internal int Id { get; set; }

    /// <summary>The physics body carrying this collider's shapes, if any.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The shapes this collider added to <see cref="Body"/>.</summary>
    internal RigidBodyShape[] Shapes { get; set; } = [];

    /// <summary>Shapes taken off a body, refitted and used again when the collider next gets shapes, so that switching it off and on makes none.</summary>
    internal RigidBodyShape[] SpareShapes { get; set; } = [];

    /// <summary>Scale and pose relative to the body that the current shapes were built for.</summary>
    internal ShapeFrame BuiltFrame { get; set; }

    /// <summary>Sum of the pose versions from this collider's transform up to its body's, when the shapes were built.</summary>
    internal int BuiltChainVersion { get; set; }

    /// <summary>The collider's volume in its own frame, scaled: what triggers test it with, and a trigger itself.</summary>
    internal TriggerVolume Volume { get; set; }

    /// <summary>For a trigger: the pose chain version its world pose and volume were taken at, or -1 to take them again.</summary>
    internal int TriggerChainVersion { get; set; } = -1;

    internal Vector3 TriggerPosition { get; set; }

    internal Quaternion TriggerRotation { get; set; }

    private int _stayHooksVersion = -1;
    private PhysicsBody? _stayHooksBody;
    private bool _mayHearStays;

    /// <summary>
    /// False when no script on the collider's objects overrides the trigger-stay hook, worked out
    /// again only when a script was added or removed anywhere in the engine (its
    /// <paramref name="scriptHooksVersion"/>) or the collider moved to another body.
    /// </summary>
    internal bool MayHearStays(int scriptHooksVersion)
    {
        if (scriptHooksVersion != _stayHooksVersion || Body != _stayHooksBody)
        {
            _stayHooksVersion = scriptHooksVersion;
            _stayHooksBody = Body;
            _mayHearStays = EventDispatch.HasStayHook(this);
        }
        return _mayHearStays;
    }

    /// <summary>
    /// The script hook version at which <see cref="MayHearStays"/> last found no stay hook for the
    /// collider on its current body, or -1: what the trigger tests may read off the thread that
    /// places the collider, without asking again.
    /// </summary>
    internal int NoStayHookAt => !_mayHearStays && Body == _stayHooksBody ? _stayHooksVersion : -1;

    /// <summary>The slot of the trigger pair this collider last began: spares the trigger tests a lookup while it holds that pair.</summary>
    internal int TriggerPairSlot { get; set; } = -1;

    /// <summary>True while reports about this collider are still delivered: it is in physics and its object is not being destroyed.</summary>
    internal bool IsReportable => System is not null && !IsDestroyedOrDestroying;

    /// <summary>True while the collider is switched on, on an active object: it then takes part in physics.</summary>
    internal bool IsLive => IsLiveEnabled && !IsDestroyedOrDestroying;

    /// <summary>
    /// Builds the solid shapes of this collider in the frame of its body: <paramref name="frame"/>
    /// gives the world scale and the collider's pose relative to the body. Returns none for
    /// geometry that cannot collide (after logging why).
    /// </summary>
    internal abstract RigidBodyShape[] BuildShapes(in ShapeFrame frame);

    /// <summary>Refits the shapes built before to a new frame without rebuilding them; false when they must be rebuilt.</summary>
    internal virtual bool TryRefit(in ShapeFrame frame) => false;

    /// <summary>The convex volume a trigger tests overlaps with, in the collider's own frame, scaled.</summary>
    internal abstract TriggerVolume BuildTriggerVolume(Vector3 scale);

    internal override void EngineEnable() => PhysicsSystem.Active?.AddCollider(this);

    internal override void EngineDisable() => System?.RemoveCollider(this);

    internal override void EngineDestroy() => System?.RemoveCollider(this);

    /// <summary>Call after a change of size, centre or mesh: the shapes are rebuilt at once.</summary>
    private protected void ShapeChanged() => System?.RebuildCollider(this);

    /// <summary>Smallest extent a shape is built with, so that a collider scaled to zero still has a valid shape.</summary>
    internal const float MinimumExtent = 1e-4f;
}
