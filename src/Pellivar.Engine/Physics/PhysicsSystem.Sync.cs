using System.Numerics;
using Jitter2.Dynamics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

// Keeping bodies and transforms in agreement around each step.
public sealed partial class PhysicsSystem
{
    // Further apart than this (in units, and in 1 - |cos| of half the angle), a transform set by code counts as a move of its dynamic body.
    private const float TeleportTolerance = 1e-4f;
    private const float TurnTolerance = 1e-6f;

    /// <summary>
    /// From this many dynamic bodies on, and only while the step runs on several threads, poses are
    /// written back in chunks on the step's threads: handing the chunks over costs about what it
    /// saves at 200 balls, and a crowd of 2,000 is written three to four times faster.
    /// </summary>
    public const int ChunkedFromDynamicBodies = 200;

    private readonly BodyChunks _chunks = new();
    private Action<BodyChunk>? _writePosesChunk;
    private readonly EngineContext _engine = EngineContext.Current;
    private ParentsSeen _parentsSeen;
    private bool _watchingMovers;
    // Marks the objects whose poses the coming write-back may set: every dynamic body's, and those moved by MovePosition.
    private int _writeMark;

    /// <summary>Before the step: dynamic bodies take poses set by code, driven bodies get the velocities that carry them to their transforms.</summary>
    private void FollowTransforms(float dt)
    {
        var dynamic = 0;
        _writeMark++;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsDynamic)
            {
                dynamic++;
                body.Transform.PhysicsWriteMark = _writeMark;
                FollowCode(body, dt);
            }
            else Drive(body, dt);
            RefitChildColliders(body);
        }
        DynamicBodyCount = dynamic;
    }

    private void FollowCode(PhysicsBody body, float dt)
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

    // A kinematic body, or a static collider that code moves, travels to its transform's pose over the step.
    private void Drive(PhysicsBody body, float dt)
    {
        var owner = body.Owner;
        var transform = body.Transform;
        Vector3 targetPosition;
        Quaternion targetRotation;
        var moved = false;
        if (owner is { PendingPosition: not null } or { PendingRotation: not null })
        {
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
        {
            var collider = colliders[i];
            if (collider.transform == body.Transform) continue;
            if (ChainVersion(collider.transform, body.Transform) != collider.BuiltChainVersion) Refit(collider, body);
        }
    }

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

    // Several chunks run this at once: each writes only its own bodies and their transforms, under which no other body of the pass lies.
    private void WritePosesOf(BodyChunk chunk)
    {
        var watching = _watchingMovers;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var body = _bodies[i];
            if (!body.IsDynamic)
            {
                if (body.Owner is { PendingPosition: not null } or { PendingRotation: not null }) chunk.Later.Add(new LaterBody(i, false));
                continue;
            }
            LimitSpin(body);
            var position = body.Position;
            var rotation = body.Rotation;
            var moved = position != body.WrittenPosition || rotation != body.WrittenRotation;
            if (moved)
            {
                body.WrittenPosition = position;
                body.WrittenRotation = rotation;
            }
            if (watching) TriggerTracker.PlaceMovers(body, chunk.Movers);
            var transform = body.Transform;
            var parent = transform.parent;
            if (!TryChainOfUnwritten(parent, out var parentChain))
            {
                chunk.Later.Add(new LaterBody(i, moved));
                continue;
            }
            if (parent is not null) chunk.SawParent(parent, parentChain);
            if (moved) transform.TakeWorldPoseFromSimulation(position, rotation, parent is null ? default : chunk.FrameOf(parent, parentChain));
            body.SawTransform(parentChain);
        }
    }

    // The sum of the pose versions up the chain, unless the chain holds an object this pass writes.
    private bool TryChainOfUnwritten(Transform? from, out int chain)
    {
        chain = 0;
        for (var t = from; t is not null; t = t.parent)
        {
            if (t.PhysicsWriteMark == _writeMark) return false;
            chain += t.PoseVersion;
        }
        return true;
    }

    // A body under another written in the pass (a ball carried by a ball) takes its parent's frame once that is written.
    private static void WriteUnderWrittenObject(PhysicsBody body, bool moved)
    {
        var transform = body.Transform;
        var parent = transform.parent!;
        var parentChain = ChainVersion(parent, null);
        if (moved) transform.SetWorldPoseFromSimulation(body.WrittenPosition, body.WrittenRotation, parent.FrameForChildren);
        body.SawTransform(parentChain);
    }

    private static void FollowMoveOrder(PhysicsBody body)
    {
        var owner = body.Owner!;
        var transform = body.Transform;
        if (owner.PendingRotation is { } rotation) transform.rotation = rotation;
        if (owner.PendingPosition is { } position) transform.position = position;
        owner.PendingPosition = null;
        owner.PendingRotation = null;
        body.SeenChainVersion = ChainVersion(transform, null);
        body.Settled = false;
    }

    private static void LimitSpin(PhysicsBody body)
    {
        var spin = body.Body.AngularVelocity;
        var limit = body.Owner!.maxAngularVelocity;
        var squared = spin.LengthSquared();
        if (squared > limit * limit) body.Body.AngularVelocity = spin * (limit / MathF.Sqrt(squared));
    }

    /// <summary>
    /// Before drawing: a dynamic body whose parent moved (or changed) since the step is put back
    /// where the simulation has it, so that what is drawn, and what late code reads, is the body's
    /// pose. A body that code moved itself is left to the next step, which teleports it.
    /// </summary>
    private void KeepDynamicChildrenInPlace()
    {
        if (NoParentMovedSinceStep()) return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var transform = body.Transform;
            if (!body.IsDynamic || transform.parent is not { } parent || transform.MoveVersion != body.SeenMoveVersion) continue;
            var chain = ChainVersion(parent, null);
            if (chain == body.SeenParentChainVersion) continue;
            transform.position = body.WrittenPosition;
            transform.rotation = body.WrittenRotation;
            // The pose version is left unseen, so that a scale set since the step is still fitted.
            body.SeenMoveVersion = transform.MoveVersion;
            body.SeenParentChainVersion = chain;
        }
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
