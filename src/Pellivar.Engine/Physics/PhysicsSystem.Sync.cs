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

    /// <summary>Before the step: dynamic bodies take poses set by code, driven bodies get the velocities that carry them to their transforms.</summary>
    private void FollowTransforms(float dt)
    {
        var dynamic = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsDynamic)
            {
                dynamic++;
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
    /// triggers, hand them to the trigger tests in the same pass; a kinematic body moved by
    /// MovePosition takes its transform along.
    /// </summary>
    private void WritePoses()
    {
        var watching = _triggers.Watching;
        _triggers.ClearMovers();
        Transform? framedParent = null;
        var framedChain = 0;
        var frame = default(ChildFrame);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var transform = body.Transform;
            if (body.IsDynamic)
            {
                LimitSpin(body);
                var position = body.Position;
                var rotation = body.Rotation;
                var parent = transform.parent;
                var parentChain = parent is null ? 0 : ChainVersion(parent, null);
                if (position != body.WrittenPosition || rotation != body.WrittenRotation)
                {
                    // A crowd held by one gate shares its frame; it cannot move in this pass, as no game code runs in it.
                    if (parent is not null && (parent != framedParent || parentChain != framedChain))
                    {
                        framedParent = parent;
                        framedChain = parentChain;
                        frame = parent.FrameForChildren;
                    }
                    transform.SetWorldPoseFromSimulation(position, rotation, frame);
                    body.WrittenPosition = position;
                    body.WrittenRotation = rotation;
                }
                body.SeenPoseVersion = transform.PoseVersion;
                body.SeenMoveVersion = transform.MoveVersion;
                body.SeenParentChainVersion = parentChain;
                if (watching) _triggers.AddMover(body);
            }
            else if (body.Owner is { } owner && (owner.PendingPosition is not null || owner.PendingRotation is not null))
            {
                if (owner.PendingRotation is { } rotation) transform.rotation = rotation;
                if (owner.PendingPosition is { } position) transform.position = position;
                owner.PendingPosition = null;
                owner.PendingRotation = null;
                body.SeenChainVersion = ChainVersion(transform, null);
                body.Settled = false;
            }
        }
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
}
