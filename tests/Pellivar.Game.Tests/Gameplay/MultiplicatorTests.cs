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
        Frames(1);
    }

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
        gate.OnTriggerEnter(Crowd.newBalList[0].GetComponent<Collider>()!);
        Assert.Equal(2, gate.ballCount);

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
}
