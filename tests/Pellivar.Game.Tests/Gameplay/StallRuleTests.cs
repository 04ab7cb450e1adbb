/*
 * Runs the container's stall rule against simulated time. The constructor prepares the hint, the
 * fail counter and a motionless straggler; each test then arranges balls, lets frames pass and
 * looks at isFilReach, which tells that the level has been decided. The waits come from the
 * constants of FillTriger, so they follow a change of those times. Won and Lost are read only some
 * 300 frames later, because the result panels appear after a delay.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

/// <summary>
/// Levels whose crowd can go no further still end: small scenes of the ways a level stalls (a
/// chain that can no longer open, balls trapped by a stopped platform, a container the balls pile
/// up on), each ending with the decision the stall rule gives.
/// </summary>
public sealed class StallRuleTests : ContainerTest
{
    /// <summary>
    /// Seconds are turned into frames at 60 per second, with 20 more as a margin so that a check
    /// does not fall on the exact limit.
    /// </summary>
    private static readonly int HintFrames = (int)(FillTriger.StallHintSeconds * 60) + 20;
    private static readonly int DecideFrames = (int)(FillTriger.StallDecideSeconds * 60) + 20;

    private readonly GameObject _hint;

    public StallRuleTests() : base(target: 10)
    {
        _hint = Child(Hud.transform, "StallHint", rect: true);
        _hint.SetActive(false);
        Hud.stallHint = _hint;
        Hud.failCount = Child(Hud.levelFailedPanel!.transform, "Count", rect: true).AddComponent<Text>();
        // A straggler still in motion would keep the crowd from counting as stalled.
        Rest(Straggler);
    }

    [Theory]
    [InlineData(7, true, 1)]
    [InlineData(12, true, 2)]
    [InlineData(5, false, 0)]
    public void ACrowdStuckOnAChainThatCanNoLongerOpenIsHintedThenDecidedByWhatIsInTheContainer(int inContainer, bool won, int stars)
    {
        var chain = Make<ChainTrigger>("Chain", c => c.finalCount = 5, parent: new GameObject("Barrier").transform);
        // Three balls on a chain that wants five leave it closed, and the balls lie still, so
        // nothing more can happen.
        for (var k = 0; k < 3; k++) chain.OnTriggerEnter(Rest(InFlight()));
        Arrive(inContainer);

        Frames(HintFrames);
        Assert.True(_hint.activeSelf);
        Assert.False(Container.isFilReach);

        // The hint frames have already run, so only the rest is added and the total comes to
        // DecideFrames.
        Frames(DecideFrames - HintFrames);
        Assert.True(Container.isFilReach);
        Assert.False(_hint.activeSelf);
        Frames(300);
        Assert.Equal(won, Won);
        Assert.Equal(!won, Lost);
        if (won) Assert.Equal(stars, Hud.winStarLevel);
        else Assert.Equal("5 / 6", Hud.failCount!.text);
    }

    [Fact]
    public void BallsTrappedByAStoppedPlatformEndTheLevelOnlyOnceTheyStopMoving()
    {
        var platform = Make<CubeMoving>("Platform", p => p.isCollider = true);
        var trapped = Rest(InFlight());
        trapped.transform.position = platform.transform.position + new Vector3(1, 0, 0);
        Arrive(8);

        // Rolling to and fro beyond a ball's width keeps the level going, however long.
        for (var k = 0; k < 2 * DecideFrames / 30; k++)
        {
            trapped.transform.position += new Vector3(k % 2 == 0 ? 1 : -1, 0, 0);
            Frames(30);
        }
        Assert.False(Container.isFilReach);

        // Jiggling in place is rest.
        for (var k = 0; k < DecideFrames / 30; k++)
        {
            trapped.transform.position += new Vector3(k % 2 == 0 ? 0.2f : -0.2f, 0, 0);
            Frames(30);
        }
        // The division by 30 above can drop up to 29 frames, which this last run makes up for.
        Frames(30);
        Assert.True(Container.isFilReach);
        Frames(300);
        Assert.True(Won);
    }

    [Fact]
    public void ACrowdRockedToAndFroOnAChainThatCannotOpenIsDecidedOnceItGetsNowhereForLong()
    {
        var chain = Make<ChainTrigger>("Chain", c => c.finalCount = 20, parent: new GameObject("Barrier").transform);
        var rocked = Rest(InFlight());
        chain.OnTriggerEnter(rocked);
        Arrive(7);

        var frames = 0;
        // The limit of 3600 frames, one minute, ends the loop if no decision comes; the range
        // check below then tells whether it came in time.
        for (; !Container.isFilReach && frames < 60 * 60; frames += 30)
        {
            rocked.transform.position += new Vector3(frames % 60 == 0 ? 1 : -1, 0, 0);
            Frames(30);
            // The counter moves in steps of 30, so this check is reached only if the hint time in
            // frames is a multiple of 30.
            if (frames == (int)(FillTriger.NoProgressHintSeconds * 60) + 60) Assert.True(_hint.activeSelf);
        }

        // The decision must not come before the no-progress time and may come at most one second
        // after it, which leaves room for the half-second steps.
        Assert.InRange(frames / 60f, FillTriger.NoProgressDecideSeconds, FillTriger.NoProgressDecideSeconds + 1);
        Frames(300);
        Assert.True(Won);
    }

    [Fact]
    public void AContainerWorthThreeStarsThatTheBallsPileUpOnSettlesByItselfWithoutAHint()
    {
        // Four balls lie still outside while sixteen are in the container, enough for three stars,
        // so the shorter full-settle wait applies.
        for (var k = 0; k < 4; k++) Rest(InFlight());
        Arrive(16);

        Frames((int)(FillTriger.FullSettleSeconds * 60) + 20);

        Assert.True(Container.isFilReach);
        Assert.False(_hint.activeSelf);
        Frames(300);
        Assert.True(Won);
        Assert.Equal(3, Hud.winStarLevel);
    }

    [Fact]
    public void BeforeTheFirstTouchOfTheWheelTheHintShowsButNothingIsDecided()
    {
        var shop = Child(Hud.transform, "ShopButton", rect: true).AddComponent<Button>();
        Hud.shopBtn = shop;
        Rest(InFlight());
        Arrive(7);

        // Even twice the deciding time brings only the hint, since the shop button is still
        // showing and the wheel counts as untouched.
        Frames(2 * DecideFrames);
        Assert.True(_hint.activeSelf);
        Assert.False(Container.isFilReach);

        Hud.HideShopButton();
        Frames(DecideFrames);
        Assert.True(Container.isFilReach);
    }

    [Fact]
    public void ABallArrivingInTheContainerStartsTheRestAgain()
    {
        Rest(InFlight());
        Arrive(7);
        // One second short of DecideFrames, so the hint is up but no decision has been made.
        Frames(DecideFrames - 60);
        Assert.True(_hint.activeSelf);

        Arrive(1);
        Frames(30);
        Assert.False(_hint.activeSelf);
        // With the 30 frames above, the time since the arrival is again DecideFrames - 60. Counted
        // from the start it is far past the limit, so the level stays open only if the arrival
        // restarted the count.
        Frames(DecideFrames - 90);
        Assert.False(Container.isFilReach);
    }

    // A ball lying still: no physics moves it.
    private static SphereCollider Rest(SphereCollider ball)
    {
        ball.GetComponent<Rigidbody>()!.isKinematic = true;
        return ball;
    }
}
