using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

// Keeping bodies and transforms in agreement around each step.
public sealed partial class PhysicsSystem
{
    // Further apart than this (in units, and in 1 - |cos| of half the angle), a transform set by code counts as a move of its dynamic body.
    private const float TeleportTolerance = 1e-4f;
    private const float TurnTolerance = 1e-6f;

    /// <summary>
    /// From this many dynamic bodies on, and only while the step runs on several threads, the
    /// passes over every body run in chunks on the step's threads: handing the chunks over costs
    /// about what it saves at 200 balls, and a crowd of 2,000 is written three to four times faster.
    /// </summary>
    public const int ChunkedFromDynamicBodies = 200;

    /// <summary>
    /// The look before the step and the put-back after the late updates cost a few tens of
    /// nanoseconds a ball, against about ten microseconds to hand chunks over: they are split from
    /// this many dynamic bodies on (at 250 balls one thread does either in half the time).
    /// </summary>
    public const int LightPassesChunkedFromDynamicBodies = 600;

    private readonly BodyChunks _chunks = new();
    // The passes before the step and after the late updates; the write-back's chunks keep the parents that the latter looks at first.
    private readonly BodyChunks _passChunks = new();
    private Action<BodyChunk>? _writePosesChunk;
    private Action<BodyChunk>? _followChunk;
    private Action<BodyChunk>? _keepInPlaceChunk;
    private float _followTime;
    private readonly EngineContext _engine = EngineContext.Current;
    private ParentsSeen _parentsSeen;
    private bool _watchingMovers;
    // Marks the objects whose poses the coming write-back may set: every dynamic body's, and those moved by MovePosition.
    private int _writeMark;

    /// <summary>The mark of the last pass before a step, which a body made dynamic since takes too, so that every dynamic body's transform carries it until the next.</summary>
    internal int WriteMark => _writeMark;

    /// <summary>
    /// Before the step: dynamic bodies take poses set by code, driven bodies get the velocities
    /// that carry them to their transforms. When a frame steps more than once, the workers are
    /// still awake from its last step, and a crowd is looked at in chunks on them, which only note
    /// the bodies that need nothing; the work that touches the simulation or fills shared caches
    /// is done after, in list order, on this thread, as one thread does it. Waking the workers for
    /// this pass would cost more than it saves: a crowd of 2,000 that needs nothing is looked at in
    /// well under a tenth of a millisecond.
    /// </summary>
    private void FollowTransforms(float dt)
    {
        _writeMark++;
        _followTime = dt;
        _followChunk ??= FollowOf;
        _passChunks.Run(_bodies.Count, LightPassInChunks && _workersAwake, _followChunk);
        var dynamic = 0;
        foreach (var chunk in _passChunks.Used)
        {
            dynamic += chunk.DynamicBodies;
            foreach (var later in chunk.Later) Follow(_bodies[later.Index], dt);
        }
        DynamicBodyCount = dynamic;
    }

    // Several chunks run this at once: each marks its own dynamic bodies' transforms and leaves for later every body that needs more than a look.
    private void FollowOf(BodyChunk chunk)
    {
        var mark = _writeMark;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var body = _bodies[i];
            if (body.IsDynamic)
            {
                chunk.DynamicBodies++;
                body.Transform.PhysicsWriteMark = mark;
            }
            if (chunk.Alone) Follow(body, _followTime);
            else if (!NeedsNothing(body)) chunk.Later.Add(new LaterBody(i, false));
        }
    }

    private void Follow(PhysicsBody body, float dt)
    {
        if (body.IsDynamic) FollowCode(body, dt);
        else Drive(body, dt);
        RefitChildColliders(body);
    }

    /// <summary>
    /// True for a body that <see cref="Follow"/> would leave as it is, or only note as seen, as it
    /// does here: nothing from code, no child collider moved, a dynamic body's transform not moved
    /// and its colliders fitted to its scale, a driven body settled where its transform is. Reads
    /// only the body, its colliders and their transforms' chains, so chunks may ask it at once.
    /// </summary>
    private static bool NeedsNothing(PhysicsBody body)
    {
        if (body.MovedByCode || ChildCollidersMoved(body)) return false;
        var transform = body.Transform;
        if (!body.IsDynamic) return body.Settled && ChainVersion(transform, null) == body.SeenChainVersion;
        if (transform.PoseVersion == body.SeenPoseVersion) return true;
        if (transform.MoveVersion != body.SeenMoveVersion || !OwnCollidersFit(body, transform.lossyScale)) return false;
        body.SeenPoseVersion = transform.PoseVersion;
        return true;
    }

    // Whether the colliders on the body's own transform were built for its world scale, as a refit finds them.
    private static bool OwnCollidersFit(PhysicsBody body, Vector3 scale)
    {
        var colliders = body.Colliders;
        if (colliders.Count == body.ChildColliderCount) return true;
        var transform = body.Transform;
        var frame = ShapeFrame.OnBody(scale);
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].transform == transform && !frame.NearlyEquals(colliders[i].BuiltFrame)) return false;
        return true;
    }

    private void FollowCode(PhysicsBody body, float dt)
    {
        if (body.MovedByCode)
        {
            TakeCodeMoves(body, dt);
            body.MovedByCode = false;
        }
        var transform = body.Transform;
        if (transform.PoseVersion == body.SeenPoseVersion) return;
        body.SeenPoseVersion = transform.PoseVersion;
        // Scaling and reparenting change the pose version but not the move version; they never move the body.
        if (transform.MoveVersion != body.SeenMoveVersion)
        {
            body.SeenMoveVersion = transform.MoveVersion;
            var position = transform.position;
            var rotation = transform.rotation;
            if (Vector3.DistanceSquared(position, body.Position) > TeleportTolerance * TeleportTolerance
                || MathF.Abs(Quaternion.Dot(rotation, body.Rotation)) < 1f - TurnTolerance)
            {
                body.Body.Position = PhysicsConvert.ToJ(position);
                body.Body.Orientation = PhysicsConvert.ToJ(rotation);
                body.WrittenPosition = position;
                body.WrittenRotation = rotation;
            }
        }
        RefitOwnColliders(body);
    }

    private static void TakeCodeMoves(PhysicsBody body, float dt)
    {
        var owner = body.Owner!;
        if (owner.PendingAcceleration != Vector3.Zero)
        {
            body.Body.Velocity += PhysicsConvert.ToJ(owner.PendingAcceleration * dt);
            owner.PendingAcceleration = Vector3.Zero;
        }
        if (owner.PendingPosition is { } movedTo)
        {
            body.Body.Position = PhysicsConvert.ToJ(movedTo);
            owner.PendingPosition = null;
        }
        if (owner.PendingRotation is { } turnedTo)
        {
            body.Body.Orientation = PhysicsConvert.ToJ(turnedTo);
            owner.PendingRotation = null;
        }
    }

    // A kinematic body, or a static collider that code moves, travels to its transform's pose over the step.
    private void Drive(PhysicsBody body, float dt)
    {
        var transform = body.Transform;
        Vector3 targetPosition;
        Quaternion targetRotation;
        var moved = false;
        if (HasMoveOrTurn(body))
        {
            var owner = body.Owner!;
            transform.PhysicsWriteMark = _writeMark;
            targetPosition = owner.PendingPosition ?? transform.position;
            targetRotation = owner.PendingRotation ?? transform.rotation;
            moved = true;
        }
        else
        {
            var chain = ChainVersion(transform, null);
            if (chain != body.SeenChainVersion)
            {
                body.SeenChainVersion = chain;
                moved = true;
                RefitOwnColliders(body);
            }
            else if (body.Settled) return;
            targetPosition = transform.position;
            targetRotation = transform.rotation;
        }
        if (body.Motion == MotionType.Static)
        {
            // A static collider that code moves becomes kinematic for good, so that it pushes rather than jumps.
            body.Motion = MotionType.Kinematic;
        }

        var linear = (targetPosition - body.Position) / dt;
        var turn = targetRotation * Quaternion.Conjugate(body.Rotation);
        if (turn.W < 0) turn = -turn;
        var sinHalf = new Vector3(turn.X, turn.Y, turn.Z).Length();
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        var angular = sinHalf > 1e-9f ? new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt) : Vector3.Zero;
        var limit = _maxAngularSpeed * dt;
        if (angle > limit)
        {
            // Slow the whole motion alike, so that the pieces of one turning course stay together.
            var share = limit / angle;
            linear *= share;
            angular *= share;
        }
        var arrived = linear.LengthSquared() * dt * dt < 1e-12f && angle < 1e-6f;
        if (arrived)
        {
            linear = Vector3.Zero;
            angular = Vector3.Zero;
        }
        body.Settled = arrived && !moved;
        body.Body.Velocity = PhysicsConvert.ToJ(linear);
        body.Body.AngularVelocity = PhysicsConvert.ToJ(angular);
    }

    // A MovePosition or MoveRotation waits for the next step; the flag spares a crowd the look at every rigidbody.
    private static bool HasMoveOrTurn(PhysicsBody body) =>
        body.MovedByCode && body.Owner is { PendingPosition: not null } or { PendingRotation: not null };

    // Colliders on the body's own transform follow its scale.
    private void RefitOwnColliders(PhysicsBody body)
    {
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].transform == body.Transform) Refit(colliders[i], body);
    }

    // Colliders on child objects follow their own moves within the body.
    private void RefitChildColliders(PhysicsBody body)
    {
        if (body.ChildColliderCount == 0) return;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (ChildColliderMoved(colliders[i], body)) Refit(colliders[i], body);
    }

    private static bool ChildCollidersMoved(PhysicsBody body)
    {
        if (body.ChildColliderCount == 0) return false;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (ChildColliderMoved(colliders[i], body)) return true;
        return false;
    }

    private static bool ChildColliderMoved(Collider collider, PhysicsBody body) =>
        collider.transform != body.Transform && ChainVersion(collider.transform, body.Transform) != collider.BuiltChainVersion;

    /// <summary>
    /// After the step: dynamic bodies write their poses to their transforms, and, while there are
    /// triggers, hand them to the trigger tests in list order; a kinematic body moved by
    /// MovePosition takes its transform along. A crowd is written in chunks on the simulation's
    /// threads; what lies under an object written in this pass waits for it and is written after
    /// the rest, in list order, on this thread, so the outcome does not depend on the threads.
    /// </summary>
    private void WritePoses()
    {
        _watchingMovers = _triggers.Watching;
        _triggers.ClearMovers();
        _engine.CheckMainThread("Transform.position");
        _writePosesChunk ??= WritePosesOf;
        _chunks.Run(_bodies.Count, InChunks, _writePosesChunk);
        foreach (var chunk in _chunks.Used) _triggers.AddMovers(chunk.Movers);
        var allSawTheirParents = true;
        foreach (var chunk in _chunks.Used)
            foreach (var later in chunk.Later)
            {
                var body = _bodies[later.Index];
                if (body.IsDynamic)
                {
                    WriteUnderWrittenObject(body, later.Moved);
                    allSawTheirParents = false;
                }
                else FollowMoveOrder(body);
            }
        _parentsSeen = new ParentsSeen(allSawTheirParents, Volatile.Read(ref _engine.HierarchyGeneration), BodyChanges);
    }

    /// <summary>Grows when a body is made or its motion type changes: then a body may have a parent chain it has not seen.</summary>
    internal int BodyChanges { get; set; }

    // What the last write-back saw: whether it could vouch for every dynamic body, and the hierarchy and bodies it saw.
    private readonly record struct ParentsSeen(bool Valid, int Generation, int BodyChanges);

    // Whether the passes over every body are worth spreading over threads: only while the step itself is.
    private bool InChunks => StepsThreaded && DynamicBodyCount >= ChunkedFromDynamicBodies;

    private bool LightPassInChunks => InChunks && DynamicBodyCount >= LightPassesChunkedFromDynamicBodies;

    // Several chunks run this at once: each writes only its own bodies and their transforms, under which no other body of the pass lies.
    private void WritePosesOf(BodyChunk chunk)
    {
        var watching = _watchingMovers;
        var mark = _writeMark;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var body = _bodies[i];
            if (!body.IsDynamic)
            {
                if (HasMoveOrTurn(body)) chunk.Later.Add(new LaterBody(i, false));
                continue;
            }
            ref var data = ref body.Body.Data;
            LimitSpin(body, data.AngularVelocity);
            var position = PhysicsConvert.ToNumerics(data.Position);
            var rotation = PhysicsConvert.ToNumerics(data.Orientation);
            var moved = position != body.WrittenPosition || rotation != body.WrittenRotation;
            if (moved)
            {
                body.WrittenPosition = position;
                body.WrittenRotation = rotation;
            }
            if (watching) TriggerTracker.PlaceMovers(body, chunk.Movers);
            var transform = body.Transform;
            var parent = transform.parent;
            if (!chunk.TryChainOfUnwritten(parent, mark, out var parentChain))
            {
                chunk.Later.Add(new LaterBody(i, moved));
                continue;
            }
            if (parent is not null) chunk.SawParent(parent, parentChain);
            var parentChanged = parentChain != body.SeenParentChainVersion;
            if (moved || parentChanged)
            {
                ref readonly var frame = ref parent is null ? ref ChildFrame.World : ref chunk.FrameOf(parent, parentChain);
                if (moved) transform.TakeWorldPoseFromSimulation(position, rotation, frame);
                SawWrittenTransform(body, parentChain, frame.Scale);
            }
            else body.SawTransform(parentChain);
        }
    }

    // A body under another written in the pass (a ball carried by a ball) takes its parent's frame once that is written.
    private static void WriteUnderWrittenObject(PhysicsBody body, bool moved)
    {
        var transform = body.Transform;
        var parent = transform.parent!;
        var parentChain = ChainVersion(parent, null);
        var frame = parent.FrameForChildren;
        if (moved) transform.SetWorldPoseFromSimulation(body.WrittenPosition, body.WrittenRotation, frame);
        SawWrittenTransform(body, parentChain, frame.Scale);
    }

    // A parent scaled before the step scales the body without changing its own pose: unless its colliders still fit, the next step refits them.
    private static void SawWrittenTransform(PhysicsBody body, int parentChain, Vector3 parentScale)
    {
        var fitted = parentChain == body.SeenParentChainVersion || OwnCollidersFit(body, parentScale * body.Transform.localScale);
        body.SawTransform(parentChain);
        if (!fitted) body.LookAgain();
    }

    private static void FollowMoveOrder(PhysicsBody body)
    {
        var owner = body.Owner!;
        var transform = body.Transform;
        if (owner.PendingRotation is { } rotation) transform.rotation = rotation;
        if (owner.PendingPosition is { } position) transform.position = position;
        owner.PendingPosition = null;
        owner.PendingRotation = null;
        body.MovedByCode = owner.PendingAcceleration != Vector3.Zero;
        body.SeenChainVersion = ChainVersion(transform, null);
        body.Settled = false;
    }

    private static void LimitSpin(PhysicsBody body, JVector spin)
    {
        var limit = body.MaxSpin;
        var squared = spin.LengthSquared();
        if (squared > limit * limit) body.Body.AngularVelocity = spin * (limit / MathF.Sqrt(squared));
    }

    /// <summary>
    /// Before drawing: a dynamic body whose parent moved (or changed) since the step is put back
    /// where the simulation has it, so that what is drawn, and what late code reads, is the body's
    /// pose. A body that code moved itself is left to the next step, which teleports it. A crowd is
    /// put back in chunks on the simulation's threads, still awake from the step; a body under
    /// another dynamic body, which carries the step's mark, is put back after the rest, in list
    /// order, on this thread, as one thread does it.
    /// </summary>
    private void KeepDynamicChildrenInPlace()
    {
        if (NoParentMovedSinceStep()) return;
        _engine.CheckMainThread("Transform.position");
        _keepInPlaceChunk ??= KeepInPlaceOf;
        _passChunks.Run(_bodies.Count, LightPassInChunks, _keepInPlaceChunk);
        foreach (var chunk in _passChunks.Used)
            foreach (var later in chunk.Later)
            {
                var body = _bodies[later.Index];
                var parent = body.Transform.parent!;
                var chain = ChainVersion(parent, null);
                if (chain != body.SeenParentChainVersion) PutBack(body, chain, parent.FrameForChildren);
            }
    }

    // Several chunks run this at once: each writes only its own bodies' transforms, under which no other body of the pass lies.
    private void KeepInPlaceOf(BodyChunk chunk)
    {
        var mark = _writeMark;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var body = _bodies[i];
            var transform = body.Transform;
            if (!body.IsDynamic || transform.parent is not { } parent || transform.MoveVersion != body.SeenMoveVersion) continue;
            if (!chunk.TryChainOfUnwritten(parent, mark, out var chain)) chunk.Later.Add(new LaterBody(i, false));
            else if (chain != body.SeenParentChainVersion) PutBack(body, chain, chunk.FrameOf(parent, chain));
        }
    }

    private static void PutBack(PhysicsBody body, int parentChain, in ChildFrame parentFrame)
    {
        var transform = body.Transform;
        var untouched = transform.PoseVersion == body.SeenPoseVersion;
        transform.TakeWorldPoseFromSimulation(body.WrittenPosition, body.WrittenRotation, parentFrame);
        body.SeenMoveVersion = transform.MoveVersion;
        body.SeenParentChainVersion = parentChain;
        // A body put back whose own scale was set since the step, or whose parents' scale changed
        // its colliders' fit, is left for the next step to fit; the others need no look from it.
        if (untouched && OwnCollidersFit(body, parentFrame.Scale * transform.localScale)) body.SeenPoseVersion = transform.PoseVersion;
    }

    // Right after the write-back every dynamic body has seen its parent's chain. Unless the hierarchy,
    // the bodies or their motions changed since, a body can only need putting back if one of the
    // parents seen then has moved: a look at a few parents instead of at every body.
    private bool NoParentMovedSinceStep()
    {
        if (!_parentsSeen.Valid || _parentsSeen.Generation != Volatile.Read(ref _engine.HierarchyGeneration)
            || _parentsSeen.BodyChanges != BodyChanges) return false;
        foreach (var chunk in _chunks.Used)
            foreach (var (parent, chain) in chunk.Parents)
                if (ChainVersion(parent, null) != chain) return false;
        return true;
    }
}
