/*
 * Drops balls on floors and checks which contacts reach OnCollisionEnter, how often and with what
 * data. Scenes are built with the inherited helpers, stepped with Frames, and read back through
 * recorder components or the ball's height. A report marks the start of a contact: resting adds
 * none, and a new one needs the ball to part from the floor first.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Engine.Tests.Physics;

public sealed class CollisionTests : PhysicsTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BallLandingOnFloorReportsOnceToBothObjects(bool multiThreaded)
    {
        // With several threads the contact events come from worker threads; they are still delivered here, once.
        System.Threading = multiThreaded ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;
        // Centred at -0.5 and 1 high, so the floor's top lies at y = 0 and a resting ball's centre
        // at about 0.2.
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor").AddComponent<Recorder>();
        var ball = Ball(new Vector3(0, 1, 0));
        var ballLog = ball.AddComponent<Recorder>();
        Frames(120);

        Assert.Single(floor.Lines);
        Assert.StartsWith("collide ball @", floor.Lines[0]);
        // Swapping the name in the floor's line must give the ball's line exactly, so both sides
        // have to report the same text after the @ as well.
        Assert.Equal([floor.Lines[0].Replace("ball", "floor")], ballLog.Lines);
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);
    }

    [Fact]
    public void ReportCarriesOtherColliderPointAndApproachSpeed()
    {
        var ball = Ball(new Vector3(0, 1, 0));
        var catcher = ball.AddComponent<CollisionCatcher>();
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        Frames(60);

        var hit = Assert.Single(catcher.Seen);
        Assert.Equal("floor", hit.gameObject.name);
        // The floor has a collider but no rigidbody, so the report has none to hand over.
        Assert.Null(hit.rigidbody);
        Assert.InRange(hit.point.Y, -0.05f, 0.05f);
        // A fall of 0.8 m ends at sqrt(2 * 9.81 * 0.8), about 4 m/s. The sign is negative because
        // the ball comes down on a floor at rest.
        Assert.True(hit.relativeVelocity.Y < -3, $"the ball fell about 0.8 m, so it hit at some 4 m/s, not {hit.relativeVelocity}");
    }

    [Fact]
    public void SeparatedBallTouchingAgainIsReportedAgain()
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor").AddComponent<Recorder>();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        Frames(60);
        // Still one after a second of falling and resting: a lasting contact is not reported
        // again.
        Assert.Equal(1, floor.CountOf("collide"));

        ball.transform.position = new Vector3(0, 1.5f, 0);
        // Moving the transform does not stand in for clearing the velocity, so both are set. The
        // fall of 1.3 m then takes about 31 frames, well within the 60 that follow.
        ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        Frames(60);
        Assert.Equal(2, floor.CountOf("collide"));
    }

    [Fact]
    public void SwitchedOffColliderLetsBallsFallThrough()
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var log = floor.AddComponent<Recorder>();
        floor.GetComponent<BoxCollider>()!.enabled = false;
        var ball = Ball(new Vector3(0, 1, 0));
        Frames(60);
        // One second of free fall covers nearly 5 m, so from y = 1 the ball is far below -2 unless
        // something held it.
        Assert.True(ball.transform.position.Y < -2);
        Assert.Empty(log.Lines);

        floor.GetComponent<BoxCollider>()!.enabled = true;
        ball.transform.position = new Vector3(0, 1, 0);
        // Without this the ball would start again with the 10 m/s or so it gained while falling.
        ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        Frames(60);
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void HookAddedToARestingBallHearsItsNextLanding()
    {
        // Bodies without a hook raise no contact events; a hook that arrives later must still be heard.
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var ball = Ball(new Vector3(0, 0.5f, 0));
        // Has no hook and stays 1 m away, so its own landing must not turn up in the ball's log.
        var neighbour = Ball(new Vector3(1, 0.5f, 0), name: "neighbour");
        Frames(60);
        var log = ball.AddComponent<Recorder>();
        Frames(5);
        // The contact was already there when the hook came, so it is not reported late.
        Assert.Empty(log.Lines);

        ball.transform.position = new Vector3(0, 1.5f, 0);
        neighbour.transform.position = new Vector3(1, 1.5f, 0);
        Frames(60);
        // Cuts each line at " @" and compares what stands before it, as the rest varies with the
        // landing.
        Assert.Equal(["collide floor"], log.Lines.Select(l => l[..l.IndexOf(" @", StringComparison.Ordinal)]));
    }

    [Fact]
    public void MovingPlatformStoppedByFirstBallHit()
    {
        // A static collider moved by code every frame pushes the ball it meets and hears the hit.
        var platform = Box(new Vector3(-3, 0.25f, 0), new Vector3(1, 0.5f, 1), name: "platform");
        platform.AddComponent<Shuttle>();
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        // The platform's front face starts at x = -2.5 and the ball's near side at about -0.2. At
        // 2 m/s the gap closes in roughly 1.15 s, or 69 of the 120 frames.
        var ball = Ball(new Vector3(0, 0.2f, 0));
        Frames(120);

        Assert.True(platform.GetComponent<Shuttle>()!.Hit);
        Assert.True(ball.transform.position.X > 0.1f, $"the platform should have pushed the ball, which is at {ball.transform.position}");
    }

    private sealed class Shuttle : MonoBehaviour
    {
        public bool Hit;

        public override void Update()
        {
            if (!Hit) transform.position += new Vector3(2 * Timing.Time.deltaTime, 0, 0);
        }

        public override void OnCollisionEnter(Collision collision)
        {
            // The tag check keeps a touch with anything else, such as the floor, from ending the
            // run.
            if (collision.gameObject.CompareTag("Ball")) Hit = true;
        }
    }

    private sealed class CollisionCatcher : MonoBehaviour
    {
        public readonly List<Collision> Seen = [];

        public override void OnCollisionEnter(Collision collision) => Seen.Add(collision);
    }
}
