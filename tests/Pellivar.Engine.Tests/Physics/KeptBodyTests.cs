/*
 * Compares a ball that was switched off and on with one newly made, and follows its body through
 * the counts of bodies in play and kept. Switching off moves the body from BodyCount to
 * KeptBodyCount, switching on moves it back, and destroying the object or its rigidbody frees it.
 * The main test puts both balls through the same change and compares their paths frame by frame,
 * each relative to its own starting place. The others cover contact reports, a rigidbody disabled
 * alone and destruction.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Engine.Tests.Physics;

/// <summary>A rigidbody switched off keeps its simulation body; switched on again it must act as a new one would.</summary>
public sealed class KeptBodyTests : PhysicsTest
{
    /// <summary>
    /// The height of 0.2 is about where a ball rests on a floor whose top is at y = 0. With the
    /// places 10 apart and floors 6 wide, a gap of 4 stays between the floors.
    /// </summary>
    private static readonly Vector3 Kept = new(-5, 0.2f, 0);
    private static readonly Vector3 Fresh = new(5, 0.2f, 0);
    /// <summary>
    /// A tilt about a slanted axis makes a lost or reset rotation show up in the final comparison.
    /// </summary>
    private static readonly Quaternion Tilted = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.7f);

    // Each ball has a floor of its own, so the two never meet and share nothing but the world.
    private static void Floors()
    {
        Box(Kept with { Y = -0.5f }, new Vector3(6, 1, 6), name: "floor");
        Box(Fresh with { Y = -0.5f }, new Vector3(6, 1, 6), name: "floor");
    }

    // What code may do to a ball while it is switched off, done to the kept one, and the same set up on a new one.
    private static void Change(GameObject ball, string change)
    {
        // The cases work on a ball in play as well as on one switched off, since the fresh ball is
        // changed while active. A name without a case changes nothing.
        var body = ball.GetComponent<Rigidbody>()!;
        switch (change)
        {
            case "velocity": body.velocity = new Vector3(1, 2, 0); body.angularVelocity = new Vector3(0, 0, 3); break;
            case "stopped": body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; break;
            case "scale": ball.transform.localScale = new Vector3(2, 2, 2); break;
            case "kinematic": body.isKinematic = true; break;
            case "no gravity": body.useGravity = false; break;
            case "drag": body.drag = 5; body.mass = 3; break;
            case "trigger": ball.GetComponent<SphereCollider>()!.isTrigger = true; break;
        }
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("stopped")]
    [InlineData("scale")]
    [InlineData("kinematic")]
    [InlineData("no gravity")]
    [InlineData("drag")]
    [InlineData("trigger")]
    public void BallSwitchedOffAndOnMovesAsANewOnePlacedThereWould(string change)
    {
        Floors();
        // Starts at y = 2.2 and falls 2 m in about 38 frames, so after 50 it has landed and its
        // body has contacts and spin behind it.
        var kept = Ball(Kept + new Vector3(0, 2, 0), name: "kept");
        kept.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(0, 0, 5);
        Frames(50);
        kept.SetActive(false);
        // The two floors remain in play and the ball's body is the one kept.
        Assert.Equal((2, 1), (System.BodyCount, System.KeptBodyCount));
        Frames(10);
        kept.transform.SetPositionAndRotation(Kept + new Vector3(0, 1, 0), Tilted);
        // Clears the motion left from the first fall, which the fresh ball never had. It has to
        // come before the change, or it would wipe out the speeds set by the velocity case.
        Change(kept, "stopped");
        Change(kept, change);
        var fresh = Ball(Fresh + new Vector3(0, 1, 0), name: "fresh");
        fresh.transform.rotation = Tilted;
        Change(fresh, change);

        kept.SetActive(true);
        // Two floors and two balls: the kept body is back in play and none is left aside.
        Assert.Equal((4, 0), (System.BodyCount, System.KeptBodyCount));
        for (var frame = 0; frame < 90; frame++)
        {
            Frames(1);
            // Subtracting each ball's own place makes the paths comparable. Checking in every
            // frame also catches a difference that would vanish once both balls lie still.
            AssertNear(fresh.transform.position - Fresh, kept.transform.position - Kept, frame);
        }
        Assert.True(Quaternion.Dot(fresh.transform.rotation, kept.transform.rotation) > 0.9999f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, int frame) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"frame {frame}: the kept ball is {actual} from its start, a new one {expected}");

    [Fact]
    public void BallComingBackTouchesItsFloorAfreshAndHearsNothingOfItsTimeOff()
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor").AddComponent<Recorder>();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var heard = ball.AddComponent<Recorder>();
        Frames(60);
        Assert.Equal(1, heard.CountOf("collide floor"));

        ball.SetActive(false);
        // Moved 3 m while off, so on its return it must touch the floor at the new place and not
        // at the old one.
        ball.transform.position = new Vector3(3, 0.5f, 0);
        Frames(30);
        // Neither leaving nor the 30 frames away may add a report.
        Assert.Equal(1, floor.CountOf("collide"));
        ball.SetActive(true);
        Frames(60);

        // The touch after the return counts as a new contact, although the same two objects met
        // before.
        Assert.Equal(2, heard.CountOf("collide floor"));
        Assert.Equal(2, floor.CountOf("collide ball"));
        Assert.InRange(ball.transform.position.X, 2.99f, 3.01f);
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);
    }

    [Fact]
    public void HookAddedWhileTheBallIsOffHearsItLand()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var ball = Ball(new Vector3(0, 1, 0));
        // These frames give the ball a body before any hook exists, so the hook added below has to
        // be picked up by a body that is already made.
        Frames(2);
        ball.SetActive(false);
        var heard = ball.AddComponent<Recorder>();
        ball.SetActive(true);
        Frames(60);
        Assert.Equal(1, heard.CountOf("collide floor"));
    }

    [Fact]
    public void RigidbodySwitchedOffAloneHoldsItsCollidersUntilItComesBackOnItsKeptBody()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var ball = Ball(new Vector3(0, 2, 0));
        var body = ball.GetComponent<Rigidbody>()!;
        Frames(10);
        body.enabled = false;
        // Just the floor is in play. Had the ball's collider turned static when its rigidbody went
        // off, the count would be 2.
        Assert.Equal((1, 1), (System.BodyCount, System.KeptBodyCount));
        var stoppedAt = ball.transform.position;
        Frames(30);
        // Compared exactly, as a body out of play must not move at all.
        Assert.Equal(stoppedAt, ball.transform.position);

        body.enabled = true;
        Frames(60);
        Assert.Equal((2, 0), (System.BodyCount, System.KeptBodyCount));
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);
    }

    [Theory]
    [InlineData("object while off", 1)]
    [InlineData("object while on", 1)]
    [InlineData("rigidbody while off", 2)]
    public void DestroyingFreesTheBodyInPlayOrKept(string what, int bodiesLeft)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        // Placed at resting height, so it hardly moves before its position is noted.
        var ball = Ball(new Vector3(0, 0.2f, 0));
        Frames(2);
        var restingAt = ball.transform.position;
        if (what != "object while on") ball.SetActive(false);
        if (what == "rigidbody while off") EngineObject.Destroy(ball.GetComponent<Rigidbody>()!);
        else EngineObject.Destroy(ball);
        Frames(1);
        // Holds for the destroyed rigidbody too, though its object still exists and is merely
        // inactive.
        Assert.Equal(0, System.KeptBodyCount);

        // A collider left without its rigidbody is static when it comes back.
        if (EngineObject.IsAlive(ball)) ball.SetActive(true);
        Frames(30);
        Assert.Equal(bodiesLeft, System.BodyCount);
        // A static collider does not fall, so 30 frames later the position must be exactly the
        // same.
        if (EngineObject.IsAlive(ball)) Assert.Equal(restingAt, ball.transform.position);
    }
}
