/*
 * Checks how a multiplier gate adds balls to the crowd: how many per hit, when it stops, which
 * hits it ignores, and how new balls grow and are reused through the crowd's pool. A gate follows
 * the crowd's head count until its first hit, so tests create the gate, call SetHeadCount, which
 * runs a frame, and only then send balls to OnTriggerEnter. Created balls are appended to
 * Crowd.newBalList, where the tests pick them up.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class MultiplicatorTests() : CrowdTest(startingBalls: 0)
{
    private Multiplicator Gate(int n)
    {
        var gate = Make<Multiplicator>("Multiplier", g => g.n = n);
        gate.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        return gate;
    }

    private void SetHeadCount(int heads)
    {
        Crowd.count = heads;
        // The gate copies the head count into startCount during a frame; a hit sent before this
        // one would freeze the old value.
        Frames(1);
    }

    /// <summary>
    /// The cap is heads * (n + 1), tested after a hit's balls are made. With n = 1 and 4 heads it
    /// is 8: seven hits leave the collider on and the eighth turns it off. With n = 2 and 1 head it
    /// is 3, and the second hit overshoots it to 4, because a hit's balls are not cut short.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 10, 30, 40, true)]
    [InlineData(1, 4, 7, 7, 11, true)]
    [InlineData(1, 4, 8, 8, 12, false)]
    [InlineData(2, 1, 1, 2, 3, true)]
    [InlineData(2, 1, 2, 4, 5, false)]
    public void EachEnteringBallBringsNNewBallsUntilTheCapOfHeadCountTimesNPlusOne(
        int n, int heads, int hits, int created, int headCountAfter, bool colliderStillOn)
    {
        var gate = Gate(n);
        SetHeadCount(heads);

        for (var k = 0; k < hits; k++) gate.OnTriggerEnter(NewBall());

        Assert.Equal(created, gate.ballCount);
        Assert.Equal(created, Crowd.newBalList.Count);
        Assert.Equal(headCountAfter, Crowd.count);
        Assert.Equal(heads, gate.startCount);
        Assert.Equal(colliderStillOn, gate.GetComponent<Collider>()!.enabled);
        // New balls become children of the gate, which is also what marks them as held by it.
        Assert.All(Crowd.newBalList, b => Assert.Same(gate.transform, b.transform.parent));
        Assert.All(Crowd.newBalList, b => Assert.True(b.CompareTag(BallTags.Ball)));
    }

    [Fact]
    public void AGateWithNothingToAddCreatesNoBallButStillAsksForAVibration()
    {
        var gate = Gate(0);
        SetHeadCount(5);

        gate.OnTriggerEnter(NewBall());

        Assert.Equal(0, gate.ballCount);
        Assert.Empty(Crowd.newBalList);
        Assert.Equal(5, Crowd.count);
        // The vibration is asked for per accepted hit, not per ball created.
        Assert.Equal(1, Vibration.Pulses);
    }

    [Fact]
    public void ABallHeldByTheGateIsNotCountedAgainUntilItIsReleased()
    {
        var gate = Gate(2);
        SetHeadCount(10);
        var ball = NewBall();

        gate.OnTriggerEnter(ball);
        gate.OnTriggerEnter(ball);
        // A ball the gate has made itself is held too, so it cannot set off further balls.
        gate.OnTriggerEnter(Crowd.newBalList[0].GetComponent<Collider>()!);
        Assert.Equal(2, gate.ballCount);

        // Detaching the ball ends the hold, so its next hit counts and brings the total to 2 + 2 =
        // 4.
        ball.transform.SetParent(null);
        gate.OnTriggerEnter(ball);
        Assert.Equal(4, gate.ballCount);
    }

    [Fact]
    public void ObjectsThatAreNotBallsPassUnnoticed()
    {
        var gate = Gate(3);
        SetHeadCount(10);
        var stone = NewBall();
        // NewBall tags its object as a ball, so the tag is replaced to leave an otherwise
        // identical object that the gate must ignore.
        stone.tag = "Untagged";

        gate.OnTriggerEnter(stone);

        Assert.Equal(0, gate.ballCount);
        Assert.False(gate.isMulti);
        Assert.Equal(0, Vibration.Pulses);
    }

    [Fact]
    public void NewBallsGrowToTheirTemplateSizeAndLoseTheirArrivalDamping()
    {
        var gate = Gate(1);
        SetHeadCount(10);
        gate.OnTriggerEnter(NewBall());
        var created = Crowd.newBalList[0];
        var body = created.GetComponent<Rigidbody>()!;
        Assert.Equal(20f, body.drag);

        // Twelve frames are 0.2 s, with growth and damping still under way. The next twenty make
        // 32 frames, about 0.53 s, when both have ended.
        Frames(12);
        Assert.True(created.transform.localScale.X is > 0f and < 1f);
        Assert.Equal(20f, body.drag);

        Frames(20);
        Assert.Equal(1f, created.transform.localScale.X, 4);
        Assert.Equal(0f, body.drag);
    }

    [Fact]
    public void TheHeadCountFollowsTheCrowdUntilTheFirstHitThenStaysFrozen()
    {
        var gate = Gate(1);
        SetHeadCount(7);
        Assert.Equal(7, gate.startCount);

        gate.OnTriggerEnter(NewBall());
        SetHeadCount(30);

        Assert.Equal(7, gate.startCount);
    }

    [Fact]
    public void ABallTakenOutByADivisionGateComesBackWholeForTheNextGateHitAndItsOldRoutinesLeaveIt()
    {
        // A template of one colour only, so the next ball must come from the same stack.
        var template = Crowd.ballList[1];
        for (var i = 2; i < Crowd.ballList.Count; i++) Crowd.ballList[i] = template;
        var gate = Gate(1);
        SetHeadCount(10);
        var division = Make<Division>("Division", d => d.n = 1);
        gate.OnTriggerEnter(NewBall());
        var first = Crowd.newBalList[0];
        Frames(3);
        division.OnTriggerEnter(first.GetComponent<Collider>()!);
        // A ball taken out is switched off, detached from the gate and kept idle in the pool, not
        // destroyed, which is why the next hit can return the same object.
        Assert.False(first.activeSelf);
        Assert.Null(first.transform.parent);
        Assert.Equal(1, Crowd.Pool.Idle);

        gate.OnTriggerEnter(NewBall());
        var again = Crowd.newBalList[^1];
        Assert.Same(first, again);
        Assert.True(again.activeInHierarchy);
        // Name and tag must be restored because gates go by them: a ball still bearing the
        // division marker would be skipped by division gates.
        Assert.Equal(template.name, again.name);
        Assert.Equal(BallTags.Ball, again.tag);
        Assert.Equal(0, Crowd.Pool.Idle);
        Assert.Equal(1, Crowd.Pool.Made);

        // The first life's routines would finish at 0.3 s and 0.5 s after its start; this life's run later.
        Frames(17);
        // The first life started 3 frames earlier, so it would now be 20 frames old, 0.33 s, and
        // past its 0.3 s end. The new life is at 17 frames, 0.28 s, so a leftover routine would
        // show up here as an early change.
        Assert.Equal(20f, again.GetComponent<Rigidbody>()!.drag);
        Assert.True(again.transform.localScale.X < 1f);
        Frames(20);
        Assert.Equal(0f, again.GetComponent<Rigidbody>()!.drag);
        Assert.Equal(1f, again.transform.localScale.X, 4);
    }

    [Fact]
    public void AGateAskedForMoreBallsThanALevelMayMakeStopsAtTheCapWithOneWarning()
    {
        var gate = Gate(100_000);
        SetHeadCount(10);

        gate.OnTriggerEnter(NewBall());
        gate.OnTriggerEnter(NewBall());

        // The gate's own cap would be 10 * 100,001 = 1,000,010, so the level's limit stops it
        // first. The second hit adds no ball and no second warning, but still vibrates.
        Assert.Equal(GameManager.MaxCreatedBalls, gate.ballCount);
        Assert.Equal(GameManager.MaxCreatedBalls, Crowd.Pool.Made);
        Assert.Equal(10 + GameManager.MaxCreatedBalls, Crowd.count);
        Assert.Single(LogLines.Messages(Engine.Logging.LogLevel.Warning), m => m.Contains("the most a level may make", StringComparison.Ordinal));
        Assert.Equal(2, Vibration.Pulses);
    }

    [Fact]
    public void AWarmPoolHandsOutTheBallsItMadeAheadAndMakesNoNewOnes()
    {
        var template = Crowd.ballList[1];
        // Any colour slot now leads to the warmed template; another one would have no idle balls
        // and would raise Made.
        for (var i = 2; i < Crowd.ballList.Count; i++) Crowd.ballList[i] = template;
        Crowd.Pool.Warm(template, 0, 3);
        Assert.Equal(3, Crowd.Pool.Idle);
        Assert.Equal(3, Crowd.Pool.Made);
        var gate = Gate(3);
        SetHeadCount(10);

        gate.OnTriggerEnter(NewBall());

        // One hit with n = 3 uses up exactly the three idle balls, so Idle drops to 0 while Made
        // stays at 3.
        Assert.Equal(3, Crowd.Pool.Made);
        Assert.Equal(0, Crowd.Pool.Idle);
        Assert.All(Crowd.newBalList, b => Assert.True(b.activeInHierarchy));
    }
}
