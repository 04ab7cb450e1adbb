/*
 * Tests the container that collects balls, the star gauges and the win or lose result shown by the
 * HUD. A shared base builds a container, three gauges and a settle button for a given target; the
 * derived classes send balls in, leave some in flight, and run frames until the result appears.
 * The level is decided once balls have arrived and none is in flight, or once the whole crowd is
 * lost. The container's four fixed children matter to the numbers: six balls plus those four reach
 * a target of ten.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

/// <summary>The container, the star gauges and the outcome handed to the HUD.</summary>
public abstract class ContainerTest : CrowdTest
{
    protected readonly FillTriger Container;
    protected readonly FillStar Gauges;
    protected readonly GameObject SettleButton;

    /// <summary>A ball still on its way somewhere on the course, so the crowd is never all gone.</summary>
    protected readonly SphereCollider Straggler;

    protected ContainerTest(int target) : base(startingBalls: 0, target)
    {
        // The straggler is not put on Crowd.newBalList, so it keeps the crowd from being all gone
        // without counting as a ball in flight.
        Straggler = NewBall("StartBall");
        Container = Make<FillTriger>("Container", c =>
        {
            // Decorations must stay the first child, since it is looked up by index. It and its
            // three children start switched off, so a win can be seen to switch them on.
            var decorations = Child(c.transform, "Decorations");
            for (var k = 0; k < 3; k++) Child(decorations.transform, "Decoration").SetActive(false);
            decorations.SetActive(false);
            Child(c.transform, "ParticleSpot");
            Child(c.transform, "Body");
            Child(c.transform, "Rim");
        });
        SettleButton = new GameObject("ButtonSkip", rect: true);
        Gauges = Make<FillStar>("Stars", s =>
        {
            s.star1 = Child(s.transform, "Star1", rect: true).AddComponent<Image>();
            s.star2 = Child(s.transform, "Star2", rect: true).AddComponent<Image>();
            s.star3 = Child(s.transform, "Star3", rect: true).AddComponent<Image>();
            s.ButtonSkip = SettleButton;
        });
        Frames(1);
    }

    /// <summary>
    /// Calls the trigger handler directly and runs no frame, so the whole batch is inside before
    /// the container's next update can decide anything.
    /// </summary>
    protected void Arrive(int balls)
    {
        for (var k = 0; k < balls; k++) Container.OnTriggerEnter(NewBall());
    }

    /// <summary>
    /// Being on newBalList is what makes a ball count as in flight; a ball from NewBall alone does
    /// not hold the decision back.
    /// </summary>
    protected SphereCollider InFlight()
    {
        var ball = NewBall();
        Crowd.newBalList.Add(ball.gameObject);
        return ball;
    }

    /// <summary>
    /// Read from the panels, which open some time after the decision, so both are false in between.
    /// Container.isFilReach shows the decision itself.
    /// </summary>
    protected bool Won => Hud.levelCompletePanel!.activeSelf;
    protected bool Lost => Hud.levelFailedPanel!.activeSelf;
}

public sealed class StarLevelTests() : ContainerTest(target: 10)
{
    /// <summary>
    /// The count must reach the product. In single precision 1.2 is slightly more than 1.2, and 25
    /// times it rounds to just above 30, so 30 balls earn one star and 31 two. Ten times it rounds
    /// to exactly 12, so 12 balls do earn two. Changing to double precision or to whole-number
    /// thresholds can move these edges.
    /// </summary>
    [Theory]
    [InlineData(25, 30, 1)]
    [InlineData(25, 31, 2)]
    [InlineData(10, 6, 1)]
    [InlineData(10, 11, 1)]
    [InlineData(10, 12, 2)]
    [InlineData(10, 14, 2)]
    [InlineData(10, 15, 3)]
    [InlineData(7, 9, 2)]
    [InlineData(7, 10, 2)]
    [InlineData(7, 11, 3)]
    public void TheStarLevelComparesTheCountWithTargetTimesOnePointTwoAndOnePointFiveInSinglePrecision(int target, int balls, int stars)
    {
        Assert.Equal(stars, StarRating.For(target, balls));
        Hud.SetLevelCompletedScore(balls, target);
        Assert.Equal(stars, Hud.winStarLevel);
    }

    /// <summary>
    /// For target 7, 8.4 becomes 8 and 10.5 becomes 10; for 25, 37.5 becomes 37. The star level
    /// compares with the uncut products, so for target 7 a count of 10 reaches the third threshold
    /// here but rates two stars.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 15)]
    [InlineData(7, 8, 10)]
    [InlineData(25, 30, 37)]
    public void TheGaugeThresholdsAreCutTowardZero(int target, int two, int three)
    {
        Assert.Equal(two, StarRating.TwoStarThreshold(target));
        Assert.Equal(three, StarRating.ThreeStarThreshold(target));
    }

    [Fact]
    public void TheGaugesTakeTheirThresholdsFromTheTarget()
    {
        Assert.Equal((10, 12, 15), (Gauges.star1Score, Gauges.star2Score, Gauges.star3Score));
        Assert.False(SettleButton.activeSelf);
    }

    /// <summary>
    /// Each gauge covers the span from the previous threshold to its own, held between 0 and 1.
    /// With 10, 12 and 15, a count of 11 gives (11 - 10) / 2 = 0.5 in the second and 13 gives (13 -
    /// 12) / 3 in the third.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, 0f, 0f)]
    [InlineData(11, 1f, 0.5f, 0f)]
    [InlineData(13, 1f, 1f, 1f / 3f)]
    [InlineData(15, 1f, 1f, 1f)]
    [InlineData(40, 1f, 1f, 1f)]
    public void TheGaugesFillFromTheRawChildCount(int raw, float first, float second, float third)
    {
        Gauges.StarFill(raw);

        Assert.Equal(first, Gauges.star1!.fillAmount, 5);
        Assert.Equal(second, Gauges.star2!.fillAmount, 5);
        Assert.Equal(third, Gauges.star3!.fillAmount, 5);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void TheSettleButtonAppearsWhenTheFirstGaugeIsFull(int balls, bool shown)
    {
        // Keeps one ball in flight, so the level is not decided while the button is being checked.
        InFlight();
        Arrive(balls);

        Frames(1);

        // The gauges work from the raw child count, so 6 balls and the 4 fixed children make the
        // 10 that fills the first gauge, while 5 balls make 9. The label below counts balls alone.
        Assert.Equal(shown, SettleButton.activeSelf);
        Assert.Equal($"{balls}/10", Hud.CountBG_comcount!.allcount!.text);
        Assert.Equal("", Hud.ballScore!.text);
    }

    [Fact]
    public void BallsArrivingInACrowdMadeRoomForAreCountedWithoutAllocating()
    {
        InFlight();
        Container.ReserveForCrowd(40);
        // Up to the settle button, which is made and shown once.
        Arrive(6);
        Frames(1);

        for (var balls = 7; balls <= 30; balls++)
        {
            // Made before the first reading, so the cost of creating the ball stays out of the
            // measurement.
            var ball = NewBall();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Container.OnTriggerEnter(ball);
            // Update is called by hand inside the measured span, so refreshing the count and its
            // label is covered as well as the arrival.
            Container.Update();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"ball {balls} allocated {allocated} bytes");
            Assert.Equal($"{balls}/10", Hud.CountBG_comcount!.allcount!.text);
        }
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(12, 2)]
    [InlineData(16, 3)]
    public void SettlingEarlyAwardsTheStarLevelOfThatMomentAndShowsTheSuccessPanelOnce(int balls, int stars)
    {
        // The ball in flight holds back the ordinary decision, so the success panel can come only
        // from QuickSettlement; isFilReach is still false at the end.
        InFlight();
        Arrive(balls);
        Frames(1);

        Hud.QuickSettlement();
        Frames(100);

        // The level comes from the balls alone: 12 reaches 10 * 1.2 and 16 passes 10 * 1.5, while
        // 6 is below both and still gets one star.
        Assert.Equal(stars, Hud.winStarLevel);
        Assert.True(Won);
        Assert.False(Hud.header!.activeSelf);
        Assert.False(Container.isFilReach);
    }
}

public sealed class OutcomeTests() : ContainerTest(target: 10)
{
    [Fact]
    public void TheLevelIsDecidedOnlyOnceNoBallIsInFlight()
    {
        var last = InFlight();
        Arrive(11);
        Frames(200);
        // Eleven balls are more than enough to win, yet 200 frames pass undecided because one ball
        // is still on the list.
        Assert.False(Container.isFilReach);

        Container.OnTriggerEnter(last);
        Frames(1);
        Assert.True(Container.isFilReach);
        // The last ball makes the count 12, which is two stars; 11 would have been one, so it must
        // be counted before the decision.
        Assert.Equal(2, Hud.winStarLevel);
        Assert.True(Hud.header!.activeSelf);

        // The result comes in stages: 133 frames after the last arrival the header is gone but no
        // panel is open, and the success panel is up by 208.
        Frames(132);
        Assert.False(Hud.header.activeSelf);
        Assert.False(Won);
        Frames(75);
        Assert.True(Won);
        Assert.False(Lost);
        Assert.True(Container.transform.GetChild(0).Children.All(d => d.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void OnceNothingIsInFlightTargetMinusFourBallsWin(int balls, bool won)
    {
        // One ball is kept on the list until the rest are in, then sent in last, so the decision
        // sees the full number. Six balls and the four fixed children make 10 and win; five make 9
        // and lose.
        var last = InFlight();
        Arrive(balls - 1);
        Container.OnTriggerEnter(last);

        Frames(240);

        Assert.Equal(won, Won);
        Assert.Equal(!won, Lost);
    }

    [Fact]
    public void TheDecisionIsMadeOnceWhateverArrivesAfterIt()
    {
        // With nothing in flight a single ball is enough to trigger the decision, and 1 + 4 is
        // below 10, so it is a loss.
        Arrive(1);
        Frames(120);
        Assert.True(Lost);

        Arrive(20);
        Frames(300);

        Assert.False(Won);
        // Later balls are still counted, 1 + 20, but the outcome no longer follows the count.
        Assert.Equal(21, Container.BallCount);
    }

    [Fact]
    public void ABallTakenOutByAKillZoneDoesNotHoldTheDecisionBack()
    {
        var lost = InFlight();
        Arrive(7);
        Frames(10);
        Assert.False(Container.isFilReach);

        // The kill zone takes the ball off the list, after which the 7 arrived balls win, as 7 + 4
        // is at least 10.
        Make<DestroyBal>("KillZone").OnTriggerEnter(lost);
        Frames(240);

        Assert.True(Won);
    }

    [Fact]
    public void ABallThatFellOffTheCourseDoesNotHoldTheDecisionBack()
    {
        var lost = InFlight();
        Arrive(7);
        // One unit above the limit the ball still counts as in flight; one unit below it the crowd
        // forgets the ball and the decision goes ahead.
        lost.transform.position = new System.Numerics.Vector3(0, Crowd.lostBelowY + 1, 0);
        Frames(10);
        Assert.False(Container.isFilReach);

        lost.transform.position = new System.Numerics.Vector3(0, Crowd.lostBelowY - 1, 0);
        Frames(240);

        Assert.True(Won);
    }

    [Fact]
    public void ABallLostAmongAThousandInFlightIsForgottenOnceTheFlightIsLookedOver()
    {
        var flight = Enumerable.Range(0, 1000).Select(_ => InFlight()).ToList();
        // Kinematic bodies do not fall, so none of the other balls can drop below the limit during
        // the round and upset the count.
        foreach (var ball in flight) ball.GetComponent<Rigidbody>()!.isKinematic = true;
        // The first ball made is looked at last in a round.
        var lost = flight[0].gameObject;
        lost.transform.position = new System.Numerics.Vector3(0, Crowd.lostBelowY - 1, 0);

        // Number of balls divided by checks per frame, rounded up: the frames needed to look at
        // each ball once. After one frame fewer the lost ball must still be listed.
        var round = (flight.Count + GameManager.LostChecksPerFrame - 1) / GameManager.LostChecksPerFrame;
        Frames(round - 1);
        Assert.Contains(lost, Crowd.newBalList);
        Frames(1);
        Assert.DoesNotContain(lost, Crowd.newBalList);
        Assert.Equal(flight.Count - 1, Crowd.newBalList.Count);
    }

    /// <summary>
    /// The cases place the ball to the left, to the right and above; height alone would not catch
    /// these, as none is below the course.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void ABallThrownFarOffTheCourseDoesNotHoldTheDecisionBack(float x, float y)
    {
        var lost = InFlight();
        Arrive(7);
        var away = Crowd.lostBeyondDistance + 1;
        // First one unit inside the distance limit, then one unit outside it, both measured from
        // the crowd object's position.
        lost.transform.position = Crowd.transform.position + new System.Numerics.Vector3(x * (away - 2), y * (away - 2), 0);
        Frames(10);
        Assert.False(Container.isFilReach);

        lost.transform.position = Crowd.transform.position + new System.Numerics.Vector3(x * away, y * away, 0);
        Frames(240);

        Assert.True(Won);
    }
}

public sealed class LostCrowdTests() : ContainerTest(target: 10)
{
    [Fact]
    public void ACrowdLostOnTheWayBeforeAnyBallArrivesEndsTheLevelAsLost()
    {
        // The three balls here, the straggler among them, are lost in three different ways: kill
        // zone, fall and subtraction gate. None ever reaches the container.
        var killZone = Make<DestroyBal>("KillZone");
        var fallen = NewBall();
        var swallowed = NewBall();
        Frames(60);
        Assert.False(Container.isFilReach);

        killZone.OnTriggerEnter(Straggler);
        fallen.transform.position = new System.Numerics.Vector3(0, Crowd.lostBelowY - 1, 0);
        Frames(60);
        // Two of the three are gone, but one ball is left that could still arrive, so the level
        // stays open even with nothing listed as in flight.
        Assert.False(Container.isFilReach);

        Make<Subtraction>("Subtraction", s => s.n = 5).OnTriggerEnter(swallowed);
        Frames(120);

        Assert.True(Container.isFilReach);
        Assert.True(Lost);
        Assert.False(Won);
    }
}

/// <summary>
/// With a target of 5, one ball and the container's four fixed children already reach the target,
/// so the first arrival wins the level.
/// </summary>
public sealed class SmallTargetOutcomeTests() : ContainerTest(target: 5)
{
    [Fact]
    public void WithNothingInFlightTheFirstBallDecidesTheLevel()
    {
        Arrive(1);
        Frames(1);

        Assert.True(Container.isFilReach);
        // One ball is far below 5 * 1.2, so the win is worth one star.
        Assert.Equal(1, Hud.winStarLevel);
        Assert.Equal(1, Vibration.Pulses);
        Frames(240);
        Assert.True(Won);
    }
}
