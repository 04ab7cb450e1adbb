/*
 * Checks how division and subtraction gates take balls out of the crowd, by calling each gate's
 * OnTriggerEnter directly instead of running physics. The tests build their gates, let
 * BallsInFlight register live balls with the crowd, and then send the balls in list order, because
 * what a gate does to a ball depends on how many came before it. A frame is run after the hits
 * before any test asks which balls are still alive.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class DivisionAndSubtractionTests() : CrowdTest(startingBalls: 0)
{
    private List<SphereCollider> BallsInFlight(int howMany)
    {
        // ToList creates the balls once; a lazy query would make new ones at each enumeration.
        var balls = Enumerable.Range(0, howMany).Select(_ => NewBall()).ToList();
        Crowd.newBalList.AddRange(balls.Select(b => b.gameObject));
        // Filling newBalList does not raise the count, so both are set to the same number here.
        Crowd.count = howMany;
        return balls;
    }

    [Fact]
    public void ADivisionGateRemovesEveryNthBallAndMarksTheOthersCounted()
    {
        var gate = Make<Division>("Division", d => d.n = 3);
        var balls = BallsInFlight(7);

        foreach (var ball in balls) gate.OnTriggerEnter(ball);
        Frames(1);

        // Positions count from 1. With n = 3 and seven balls, the third and sixth go, 7 - 2 = 5
        // stay, and the seventh leaves gate.count at 1.
        var removed = balls.Select((b, k) => (b, k)).Where(p => !EngineObject.IsAlive(p.b.gameObject)).Select(p => p.k + 1);
        Assert.Equal([3, 6], removed);
        Assert.Equal(5, Crowd.count);
        Assert.Equal(5, Crowd.newBalList.Count);
        Assert.Equal(1, gate.count);
        Assert.All(Crowd.newBalList, b => Assert.Equal(BallTags.DivisionMarker, b.name));
    }

    [Fact]
    public void ABallCountedByOneDivisionGateIsIgnoredByTheNext()
    {
        var first = Make<Division>("Division1", d => d.n = 10);
        // With n = 1 this gate would remove any ball it counted, so four survivors prove that it
        // skipped them. The first gate's n = 10 is out of reach for four balls.
        var second = Make<Division>("Division2", d => d.n = 1);
        var balls = BallsInFlight(4);

        foreach (var ball in balls) first.OnTriggerEnter(ball);
        foreach (var ball in balls) second.OnTriggerEnter(ball);
        Frames(1);

        Assert.All(balls, b => Assert.True(EngineObject.IsAlive(b.gameObject)));
        Assert.Equal(0, second.count);
        Assert.Equal(4, Crowd.count);
        Assert.Equal(BallTags.DivisionMarker, second.divBalName);
    }

    [Fact]
    public void ASubtractionGateSwallowsItsNumberOfBallsThenDisappears()
    {
        var gate = Make<Subtraction>("Subtraction", s => s.n = 2);
        var balls = BallsInFlight(3);

        gate.OnTriggerEnter(balls[0]);
        Assert.True(gate.gameObject.activeSelf);
        gate.OnTriggerEnter(balls[1]);
        Frames(1);

        Assert.False(gate.gameObject.activeSelf);
        Assert.Equal(0, gate.n);
        Assert.False(EngineObject.IsAlive(balls[0].gameObject));
        Assert.False(EngineObject.IsAlive(balls[1].gameObject));
        Assert.True(EngineObject.IsAlive(balls[2].gameObject));
        Assert.Equal(1, Crowd.count);
        Assert.Equal([balls[2].gameObject], Crowd.newBalList);
    }
}
