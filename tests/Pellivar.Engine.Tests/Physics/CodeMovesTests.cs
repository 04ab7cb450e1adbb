/*
 * Checks that a rigidbody keeps what code gives it while it is disabled. Both tests run one frame
 * first, so that the body is already simulated when it is switched, and read its state after one
 * more frame.
 */
using System.Numerics;
using Pellivar.Engine.Physics;
using PhysicsQueries = Pellivar.Engine.Physics.Physics;

namespace Pellivar.Engine.Tests.Physics;

/// <summary>What code gives a rigidbody holds for the steps after, even when given while its body is out of play.</summary>
public sealed class CodeMovesTests : PhysicsTest
{
    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("push")]
    public void WhatCodeGaveASwitchedOffBodyIsTakenOnceItIsBack(string given)
    {
        // Gravity would move the body by about 0.003 m in one step, more than the 1e-4 allowed in
        // the move case.
        PhysicsQueries.gravity = Vector3.Zero;
        var body = Ball(Vector3.Zero).GetComponent<Rigidbody>()!;
        Frames(1);
        body.enabled = false;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        switch (given)
        {
            case "move": body.MovePosition(new Vector3(1, 0, 0)); break;
            case "turn": body.MoveRotation(turned); break;
            default: body.AddForce(new Vector3(60, 0, 0)); break;
        }
        body.enabled = true;
        Frames(1);

        switch (given)
        {
            case "move": Assert.True(Vector3.Distance(new Vector3(1, 0, 0), body.position) < 1e-4f, $"at {body.position}"); break;
            // A quaternion and its negative are the same turn, hence the absolute value.
            case "turn": Assert.True(MathF.Abs(Quaternion.Dot(turned, body.rotation)) > 1f - 1e-5f, $"turned {body.rotation}"); break;
            // A force of 60 over a step of 1/60 s gives a unit mass 1 m/s.
            default: Assert.True(body.velocity.X > 0.9f, $"moving at {body.velocity}"); break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSpinLimitHoldsWhetherSetInPlayOrWhileOff(bool whileOff)
    {
        PhysicsQueries.gravity = Vector3.Zero;
        var body = Ball(Vector3.Zero).GetComponent<Rigidbody>()!;
        Frames(1);
        body.enabled = !whileOff;
        body.maxAngularVelocity = 3;
        body.enabled = true;
        // Far above the limit of 3, so the next step has to cut it down.
        body.angularVelocity = new Vector3(0, 0, 50);
        Frames(1);

        Assert.InRange(body.angularVelocity.Length(), 2.99f, 3.01f);
    }
}
