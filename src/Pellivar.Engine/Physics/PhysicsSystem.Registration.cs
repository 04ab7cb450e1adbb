using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Scenes;

namespace Pellivar.Engine.Physics;

// Registration: which body carries which collider, as components are switched on and off.
public sealed partial class PhysicsSystem
{
    private readonly List<PhysicsBody> _bodies = [];
    private readonly HashSet<Collider> _colliders = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly KeptBodies _kept = new();
    // The colliders a body takes in or gives up; one list, reused.
    private readonly List<Collider> _carried = [];
    private int _nextColliderId;
    private int _seenHookVersion = -1;

    /// <summary>Bodies of switched-off rigidbodies, kept for when they are switched on again; they take no part in a step.</summary>
    public int KeptBodyCount => _kept.Count;

    /// <summary>Registers a collider that was just switched on; a trigger joins the trigger list, a solid one a body.</summary>
    internal void AddCollider(Collider collider)
    {
        if (collider.System is not null) return;
        collider.System = this;
        collider.Id = ++_nextColliderId;
        _colliders.Add(collider);
        if (collider.isTrigger) _triggers.Add(collider);
        else Place(collider);
    }

    /// <summary>Takes a collider out of physics: it was switched off, deactivated or destroyed. Its trigger pairs end without reports.</summary>
    internal void RemoveCollider(Collider collider)
    {
        if (collider.System != this) return;
        // Decided by where it is, not by its flag: the flag may have just changed.
        _triggers.Remove(collider);
        Detach(collider);
        _contacts.Forget(collider);
        _colliders.Remove(collider);
        collider.System = null;
    }

    /// <summary>The collider's size, centre, mesh or kind changed: a trigger refits its volume, a solid collider gets new shapes.</summary>
    internal void RebuildCollider(Collider collider)
    {
        if (collider.System != this) return;
        var wasTrigger = _triggers.Contains(collider);
        if (wasTrigger && collider.isTrigger)
        {
            _triggers.MarkChanged(collider);
            return;
        }
        RemoveCollider(collider);
        if (collider.IsLive) AddCollider(collider);
    }

    /// <summary>
    /// Puts the body of a rigidbody that was just switched on in play, the one kept from before
    /// or a new one, and moves onto it the colliders it carries.
    /// </summary>
    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not null) return;
        var motion = rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        PhysicsBody body;
        if (rigidbody.KeptBody is { } kept && kept.System == this)
        {
            _kept.Take(kept);
            body = kept;
            Enlist(body, motion);
        }
        else body = CreateBody(rigidbody.transform, rigidbody, motion);
        body.ApplyGravity();
        body.ApplyDamping();
        rigidbody.Body = body;
        if (body.IsDynamic)
        {
            body.Body.Velocity = PhysicsConvert.ToJ(rigidbody.InitialVelocity);
            body.Body.AngularVelocity = PhysicsConvert.ToJ(rigidbody.InitialAngularVelocity);
        }
        // The solid colliders already in physics on its active objects that belong to it: waiting for it, or on a body of their own or a parent's.
        rigidbody.gameObject.GetComponentsInChildren(_carried);
        foreach (var collider in _carried)
        {
            if (collider.System != this || collider.isTrigger || collider.Body == body || ResolveRigidbody(collider) != rigidbody) continue;
            Detach(collider);
            Attach(collider, body);
        }
        _carried.Clear();
        body.ApplyMass();
    }

    /// <summary>
    /// Takes a rigidbody's body out of play, keeping it for when the rigidbody is switched on again;
    /// its colliders wait for it to come back. A rigidbody being destroyed frees its body, and its
    /// colliders become static or join a body further up.
    /// </summary>
    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body is null || body.System != this) return;
        _carried.AddRange(body.Colliders);
        foreach (var collider in _carried) Detach(collider);
        // A body switched off and on again goes on moving as it was.
        if (body.IsDynamic) rigidbody.KeepVelocities(body.Velocity, body.AngularVelocity);
        rigidbody.Body = null;
        rigidbody.PendingAcceleration = Vector3.Zero;
        if (rigidbody.IsDestroyedOrDestroying) RemoveBody(body);
        else
        {
            Unlist(body);
            _kept.Keep(body);
        }
        foreach (var collider in _carried)
            if (collider.System == this && collider.IsLive) Place(collider);
        _carried.Clear();
    }

    /// <summary>Frees the body of a rigidbody that is being destroyed, in play or kept.</summary>
    internal void ReleaseRigidbody(Rigidbody rigidbody)
    {
        RemoveRigidbody(rigidbody);
        if (rigidbody.KeptBody is not { } kept || kept.System != this) return;
        _kept.Take(kept);
        var startedAt = Stopwatch.GetTimestamp();
        _world.Remove(kept.Body);
        CountLibraryTime(startedAt);
    }

    // Puts a solid collider on the body it belongs to: its rigidbody's, or a static body of its own.
    private void Place(Collider collider)
    {
        var rigidbody = ResolveRigidbody(collider);
        if (rigidbody is null)
        {
            var own = CreateBody(collider.transform, null, MotionType.Static);
            Attach(collider, own);
            own.SeenChainVersion = ChainVersion(collider.transform, null);
            own.Settled = true;
        }
        else if (rigidbody.Body is { } body)
        {
            Attach(collider, body);
            body.ApplyMass();
        }
        // Otherwise its rigidbody is switched off or not awake yet, and takes the collider in when it is.
    }

    // The nearest rigidbody up the hierarchy that is not being destroyed.
    private static Rigidbody? ResolveRigidbody(Collider collider)
    {
        for (var t = collider.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { IsDestroyedOrDestroying: false } rb) return rb;
        }
        return null;
    }

    private PhysicsBody CreateBody(Transform transform, Rigidbody? owner, MotionType motion)
    {
        var startedAt = Stopwatch.GetTimestamp();
        var rigidBody = _world.CreateRigidBody();
        CountLibraryTime(startedAt);
        rigidBody.AffectedByGravity = false;
        var body = new PhysicsBody(this, rigidBody, transform, owner);
        rigidBody.Tag = body;
        Enlist(body, motion);
        return body;
    }

    // Puts a new or kept body in play at its transform's pose.
    private void Enlist(PhysicsBody body, MotionType motion)
    {
        var transform = body.Transform;
        body.Body.Position = PhysicsConvert.ToJ(transform.position);
        body.Body.Orientation = PhysicsConvert.ToJ(transform.rotation);
        body.Motion = motion;
        body.TrackFromNow();
        body.ListIndex = _bodies.Count;
        _bodies.Add(body);
        // Kept bodies count too: the step's buffers then grow while a pool is filled, not as it hands out.
        _triggers.Reserve(_bodies.Count + _kept.Count);
        _chunks.Reserve(_bodies.Count + _kept.Count);
        _passChunks.ReserveParts();
    }

    private void RemoveBody(PhysicsBody body)
    {
        Unlist(body);
        var startedAt = Stopwatch.GetTimestamp();
        _world.Remove(body.Body);
        CountLibraryTime(startedAt);
    }

    private void Unlist(PhysicsBody body)
    {
        Hear(body, false);
        PhysicsBody.RemoveFrom(_bodies, body);
    }

    private void Attach(Collider collider, PhysicsBody body)
    {
        collider.Body = body;
        body.Colliders.Add(collider);
        if (collider.transform != body.Transform) body.ChildColliderCount++;
        BuildShapes(collider, body, FrameOf(collider, body));
        UpdateHearing(body);
    }

    // Takes a collider's shapes off its body; a lone collider's body goes with them.
    private void Detach(Collider collider)
    {
        var body = collider.Body;
        if (body is null) return;
        DropShapes(collider, body);
        if (body.Colliders.Remove(collider) && collider.transform != body.Transform) body.ChildColliderCount--;
        collider.Body = null;
        _contacts.Forget(collider);
        if (body.Owner is null && body.Colliders.Count == 0) RemoveBody(body);
        else UpdateHearing(body);
    }

    // Contact events cost a report and a shared queue per new contact; only bodies with a listener raise them.
    private void UpdateHearing(PhysicsBody body)
    {
        var wanted = false;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count && !wanted; i++) wanted = EventDispatch.MayHearCollisions(colliders[i]);
        Hear(body, wanted);
    }

    private void Hear(PhysicsBody body, bool wanted)
    {
        if (body.HearsContacts == wanted) return;
        body.HearsContacts = wanted;
        if (wanted)
        {
            body.Body.BeginCollide += _contacts.OnBegin;
            body.Body.EndCollide += _contacts.OnEnd;
        }
        else
        {
            body.Body.BeginCollide -= _contacts.OnBegin;
            body.Body.EndCollide -= _contacts.OnEnd;
        }
    }

    // A script with a collision hook was made since the last step: it may belong to any body.
    private void CatchUpHearing()
    {
        var version = _settings.CollisionHookVersion;
        if (version == _seenHookVersion) return;
        _seenHookVersion = version;
        for (var i = 0; i < _bodies.Count; i++) UpdateHearing(_bodies[i]);
    }

    private void BuildShapes(Collider collider, PhysicsBody body, in ShapeFrame frame)
    {
        collider.BuiltFrame = frame;
        collider.BuiltChainVersion = ChainVersion(collider.transform, body.Transform);
        collider.Volume = collider.BuildTriggerVolume(frame.Scale);
        if (collider is MeshCollider && body.IsDynamic)
        {
            Log.Error($"mesh collider on \"{collider.gameObject.Path}\" cannot move with the dynamic body of \"{body.Transform.gameObject.Path}\"; it is left out");
            collider.Shapes = [];
            return;
        }
        var shapes = ReuseOrBuildShapes(collider, frame);
        foreach (var shape in shapes)
        {
            var startedAt = Stopwatch.GetTimestamp();
            body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            CountLibraryTime(startedAt);
            _shapeOwners[shape.ShapeId] = collider;
        }
        collider.Shapes = shapes;
    }

    // The shapes the collider had before, fitted to the frame, when they fit; else new ones.
    private static RigidBodyShape[] ReuseOrBuildShapes(Collider collider, in ShapeFrame frame)
    {
        collider.Shapes = collider.SpareShapes;
        collider.SpareShapes = [];
        return collider.Shapes.Length > 0 && collider.TryRefit(frame) ? collider.Shapes : collider.BuildShapes(frame);
    }

    private void DropShapes(Collider collider, PhysicsBody body)
    {
        foreach (var shape in collider.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
            var startedAt = Stopwatch.GetTimestamp();
            body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            CountLibraryTime(startedAt);
        }
        collider.SpareShapes = collider.Shapes;
        collider.Shapes = [];
    }

    /// <summary>Fits a collider's shapes to a changed scale or pose within its body, in place when it can.</summary>
    private void Refit(Collider collider, PhysicsBody body)
    {
        var frame = FrameOf(collider, body);
        collider.BuiltChainVersion = ChainVersion(collider.transform, body.Transform);
        if (frame.NearlyEquals(collider.BuiltFrame)) return;
        if (collider.Shapes.Length > 0 && collider.TryRefit(frame))
        {
            collider.BuiltFrame = frame;
            collider.Volume = collider.BuildTriggerVolume(frame.Scale);
            foreach (var shape in collider.Shapes) FitInBroadPhase(shape);
        }
        else
        {
            DropShapes(collider, body);
            _contacts.Forget(collider);
            BuildShapes(collider, body, frame);
        }
        if (body.IsDynamic) body.ApplyMass();
    }

    // A shape that outgrew its box in the broad phase is put back in the tree now, on this thread:
    // left to a threaded step, a crowd of balls growing in place did not repeat from run to run.
    // Most growth stays within the box's margin, and only a look is paid for it.
    private void FitInBroadPhase(RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox(0);
        var tree = _world.DynamicTree;
        if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) return;
        var startedAt = Stopwatch.GetTimestamp();
        tree.Update(shape, 0f);
        CountLibraryTime(startedAt);
    }

    // The collider's scale and its pose relative to the body's transform (bodies have no scale).
    private static ShapeFrame FrameOf(Collider collider, PhysicsBody body)
    {
        var t = collider.transform;
        var scale = t.lossyScale;
        if (t == body.Transform) return ShapeFrame.OnBody(scale);
        var inverse = Quaternion.Conjugate(body.Transform.rotation);
        var offset = Vector3.Transform(t.position - body.Transform.position, inverse);
        var rotation = Quaternion.Normalize(inverse * t.rotation);
        return new ShapeFrame(scale, offset, rotation, false);
    }

    /// <summary>Sum of the pose versions from <paramref name="from"/> up to, not including, <paramref name="stop"/>: it changes whenever one of those poses does.</summary>
    internal static int ChainVersion(Transform from, Transform? stop)
    {
        var sum = 0;
        for (var t = from; t is not null && t != stop; t = t.parent) sum += t.PoseVersion;
        return sum;
    }

    // A system made while objects are already live takes them in, in scene order.
    private void AdoptLiveComponents()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var rb in root.GetComponentsInChildren<Rigidbody>())
                    if (rb.IsLiveEnabled) AddRigidbody(rb);
                foreach (var collider in root.GetComponentsInChildren<Collider>())
                    if (collider.IsLive) AddCollider(collider);
            }
    }
}
