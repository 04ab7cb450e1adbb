/*
 * Tests the course pieces that react to balls: the chain barrier, the kill zone, the release zone
 * and the moving platform. Most tests call the trigger or collision handlers directly with balls
 * from the crowd fixture, so the result does not depend on physics contacts. Frames are run only
 * where a piece does its work per frame, as with the progress label and the platform. The fixture
 * starts with no balls, so each test makes the ones it needs.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class BarrierAndZoneTests() : CrowdTest(startingBalls: 0)
{
    /// <summary>
    /// The trigger hangs under a separate gateway object because opening the barrier switches off
    /// the parent, not the trigger alone.
    /// </summary>
    private ChainTrigger Barrier(int finalCount)
    {
        var gateway = new GameObject("Chain");
        return Make<ChainTrigger>("ChainTrigger", c => c.finalCount = finalCount, gateway.transform);
    }

    [Fact]
    public void AChainBarrierOpensOnlyWhenEnoughBallsAreInsideAtOnce()
    {
        var barrier = Barrier(5);
        var balls = Enumerable.Range(0, 5).Select(k => NewBall("Ball" + (k + 1))).ToList();

        foreach (var ball in balls.Take(4)) barrier.OnTriggerEnter(ball);
        // Four balls in and one out leaves 3, so the count follows the balls inside now and not
        // the entries so far.
        barrier.OnTriggerExit(balls[0]);
        Assert.Equal(3, barrier.baseCount);
        // The ball was made as "Ball1", so leaving gives it a fresh name; the number equals the
        // count just before it left.
        Assert.Equal("Ball4", balls[0].name);

        barrier.OnTriggerEnter(balls[4]);
        // Five different balls have entered by now but only four are inside, so the barrier must
        // still stand. The return of the first ball makes the fifth.
        Assert.True(barrier.transform.parent!.gameObject.activeSelf);
        barrier.OnTriggerEnter(balls[0]);

        Assert.Equal(5, barrier.baseCount);
        Assert.False(barrier.transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void ABallAlreadyInsideTheBarrierIsNotCountedTwice()
    {
        var barrier = Barrier(3);
        var ball = NewBall();

        barrier.OnTriggerEnter(ball);
        barrier.OnTriggerEnter(ball);

        Assert.Equal(1, barrier.baseCount);
        // The marker name is what a ball carries while inside, and it has to be replaced on
        // leaving or the ball could not be told from one already counted.
        Assert.Equal(BallTags.ChainMarker, ball.name);
    }

    [Fact]
    public void TheBarrierShowsItsProgress()
    {
        var label = new GameObject("All").AddComponent<Pellivar.Engine.Rendering.TextMesh>();
        var barrier = Barrier(4);
        barrier.allScore = label;
        barrier.OnTriggerEnter(NewBall());

        Frames(1);

        Assert.Equal("1/4", label.text);
    }

    [Fact]
    public void AKillZoneSwitchesTheBallOffAndStopsWaitingForIt()
    {
        var zone = Make<DestroyBal>("KillZone");
        var ball = NewBall();
        Crowd.newBalList.Add(ball.gameObject);
        Crowd.count = 1;

        zone.OnTriggerEnter(ball);

        Assert.False(ball.gameObject.activeSelf);
        Assert.Empty(Crowd.newBalList);
        // The zone takes the ball off the waiting list but leaves the crowd's count as it was.
        Assert.Equal(1, Crowd.count);
    }

    [Fact]
    public void AReleaseZoneLetsGoOfABallWhenItLeaves()
    {
        var zone = Make<EndPoint>("Release");
        var holder = new GameObject("Gate");
        var ball = NewBall();
        ball.transform.SetParent(holder.transform);

        zone.OnTriggerEnter(ball);
        // Entering must leave the parent alone; the ball is let go when it leaves the zone.
        Assert.Same(holder.transform, ball.transform.parent);
        zone.OnTriggerExit(ball);

        Assert.Null(ball.transform.parent);
    }

    [Fact]
    public void AMovingPlatformShuttlesBetweenItsEndsUntilABallHitsIt()
    {
        var left = new GameObject("Left");
        var right = new GameObject("Right");
        right.transform.position = new Vector3(1, 0, 0);
        var mover = Make<CubeMoving>("Platform", c =>
        {
            c.leftPoint = left.transform;
            c.rightPoint = right.transform;
            c.platform = c.transform;
        });

        Frames(28);
        Assert.Equal(0, mover.i);
        Frames(10);
        // After 38 frames the platform is clearly short of the right end at x = 1.
        Assert.True(mover.transform.position.X < 0.9f);

        mover.OnCollisionEnter(new Collision(NewBall(), Vector3.Zero, Vector3.Zero));
        Frames(1);
        // The resting place is read one frame after the hit, then compared 30 frames later with no
        // tolerance, so any remaining drift fails.
        var stoppedAt = mover.transform.position;
        Frames(30);

        Assert.False(mover.enabled);
        Assert.Equal(stoppedAt, mover.transform.position);
    }
}
