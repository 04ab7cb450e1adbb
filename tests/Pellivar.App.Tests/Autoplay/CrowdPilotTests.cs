/*
 * Feeds CrowdPilot hand-made screen views and checks the wheel angle it returns and the Target it
 * leaves behind, with no engine running. Each case builds its picture with View, Crowd and Gate,
 * then calls Decide once per frame; a new pilot is made for each separate situation because the
 * pilot carries state between calls. Screen y grows upwards here, so a crowd at 1500 still has a
 * gate at 1200 and the container at 400 ahead of it.
 */
using System.Numerics;
using Pellivar.App.Autoplay;

namespace Pellivar.App.Tests.Autoplay;

public sealed class CrowdPilotTests
{
    private const float Frame = 1f / 60f;

    private static ScreenView View(IEnumerable<Vector2> balls, params GateSight[] gates) => new()
    {
        Balls = balls.ToList(),
        Gates = gates,
        Container = new Vector2(540, 400),
        ContainerHalfWidth = 250,
        ScreenWidth = 1080,
    };

    /// <summary>
    /// Twenty balls in four rows of five, 10 apart, with x and y as the lowest corner: the middle
    /// lies at x + 20, so Crowd(520, 1500) is centred on 540.
    /// </summary>
    private static IEnumerable<Vector2> Crowd(float x, float y) =>
        Enumerable.Range(0, 20).Select(i => new Vector2(x + i % 5 * 10, y + i / 5 * 10));

    private static GateSight Gate(GateKind kind, float x, float y, int label = 0) => new(kind, label, new Vector2(x, y), 75);

    [Theory]
    [InlineData(300f, 800f, 1f)]
    [InlineData(800f, 300f, -1f)]
    public void TheWheelTurnsTowardsTheSideWhereTheMultiplierBelowIs(float crowdX, float gateX, float sense)
    {
        var pilot = new CrowdPilot();
        var angle = pilot.Decide(View(Crowd(crowdX, 1500), Gate(GateKind.Multiplier, gateX, 1200, 3)), Frame);
        Assert.Equal(sense, MathF.Sign(angle));
        Assert.InRange(MathF.Abs(angle), 1f, 26f / 1.8f + 1e-3f);
    }

    [Fact]
    public void TheBiggestMultiplierOfTheRowIsChosenOverAKillZoneAndASmallerOne()
    {
        // The gates' heights differ by 5 either way of 1200, yet they have to be weighed against
        // each other as one row.
        var pilot = new CrowdPilot();
        pilot.Decide(View(Crowd(500, 1500),
            Gate(GateKind.KillZone, 250, 1200),
            Gate(GateKind.Multiplier, 540, 1205, 2),
            Gate(GateKind.Multiplier, 830, 1195, 4)), Frame);
        Assert.Equal(830, pilot.Target!.Value.X);
    }

    [Fact]
    public void ARowOfOnlyADivisionIsNotWorthADetourButAKillZoneUnderTheWayIs()
    {
        var pilot = new CrowdPilot();
        pilot.Decide(View(Crowd(520, 1500), Gate(GateKind.Division, 540, 1200)), Frame);
        // The crowd's middle, the division and the container all lie at x 540, so this target
        // means straight down.
        Assert.Equal(540, pilot.Target!.Value.X);

        pilot = new CrowdPilot();
        pilot.Decide(View(Crowd(520, 1500), Gate(GateKind.KillZone, 540, 1200)), Frame);
        Assert.True(MathF.Abs(pilot.Target!.Value.X - 540) > 75, $"aimed at {pilot.Target}");
    }

    [Fact]
    public void ACrowdAlreadyOverTheOpeningIsNotPushedAndOnceEveryGateIsPassedTheContainerIsTheAim()
    {
        var pilot = new CrowdPilot();
        // The crowd's middle is at 820, only 10 from the gate's centre, hence no turn.
        Assert.Equal(0f, pilot.Decide(View(Crowd(800, 1500), Gate(GateKind.Multiplier, 830, 1200, 2)), Frame), 3);

        pilot = new CrowdPilot();
        pilot.Decide(View(Crowd(300, 900), Gate(GateKind.Multiplier, 830, 1200, 2)), Frame);
        Assert.Equal(new Vector2(540, 400), pilot.Target);
    }

    [Fact]
    public void ACrowdThatStopsGettingLowerIsRockedFromSideToSide()
    {
        var pilot = new CrowdPilot();
        var view = View(Crowd(700, 1500), Gate(GateKind.Multiplier, 710, 1200, 2));
        // The same view for 360 frames means no progress: the first 120 must stay level, and the
        // later ones must reach the full 26 / 1.8, about 14.4, to both sides.
        var angles = Enumerable.Range(0, 60 * 6).Select(_ => pilot.Decide(view, Frame)).ToList();
        Assert.All(angles.Take(60 * 2), a => Assert.Equal(0f, a, 3));
        Assert.Contains(angles.Skip(60 * 2), a => MathF.Abs(a - 26f / 1.8f) < 1e-3f);
        Assert.Contains(angles.Skip(60 * 2), a => MathF.Abs(a + 26f / 1.8f) < 1e-3f);
    }
}
