/*
 * Drives a SteeringWheel with presses, drags and releases at fixed screen points, and checks the
 * angle it accumulates, the image rotation and the shared instance. CreateWheel builds the
 * component on a rect object and uses that object's own transform as the image. At places points
 * relative to Centre, so a test reads as offsets with y pointing up. Drags change WheelAngle at
 * once, while OutPut and the image need frames to pass, so only tests that read those or destroy
 * an object call Frames.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class SteeringWheelTests : EngineTest
{
    private static readonly Vector2 Centre = new(540, 300);

    private static SteeringWheel CreateWheel()
    {
        var go = new GameObject("Wheel", rect: true);
        var wheel = go.AddComponent<SteeringWheel>();
        wheel.Wheel = (RectTransform)go.transform;
        return wheel;
    }

    private static Vector2 At(float dx, float dy) => Centre + new Vector2(dx, dy);

    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(100, 0, 90)]
    [InlineData(-100, 0, 90)]
    [InlineData(0, -100, 180)]
    [InlineData(100, 100, 45)]
    [InlineData(0, 0, 0)]
    public void TheAngleOfAPointIsMeasuredFromScreenUpWithoutASide(float dx, float dy, float expected) =>
        Assert.Equal(expected, PointerAngle.Of(At(dx, dy), Centre), 3);

    [Fact]
    public void ADragWithinTwentyPixelsDoesNotTurnButUpdatesTheLastAngle()
    {
        var wheel = CreateWheel();
        wheel.Press(Centre, At(0, 100));
        wheel.Drag(At(19, 0));
        Assert.Equal(0, wheel.WheelAngle);
        // The last angle still moves to 90 here, so the next turn is measured from this point and
        // not from the press.
        Assert.Equal(90, wheel.LastWheelAngle, 3);

        // Exactly 20 pixels away turns; straight above counts as the left side.
        wheel.Drag(At(0, 20));
        // On the left side the turn is the last angle minus the new one: 90 - 0 = +90.
        Assert.Equal(90, wheel.WheelAngle, 3);
    }

    [Fact]
    public void DraggingFromAboveToTheRightAddsNinetyAndTheImageShowsMinus162()
    {
        var wheel = CreateWheel();
        wheel.Press(Centre, At(0, 100));
        wheel.Drag(At(70, 70));
        // The release counts as a last drag: (70, 70) lies at 45 degrees, and going on to (100, 0)
        // adds the other 45.
        wheel.Release(At(100, 0));
        Assert.Equal(90, wheel.WheelAngle, 3);
        Assert.False(wheel.Wheelbeingheld);

        Frames(1);
        // The image lags one frame behind the output.
        Assert.Equal(0, wheel.Wheel!.localEulerAngles.Z, 3);
        Frames(1);
        // Euler angles read back as positive values, so a rotation of -162 appears as 198.
        Assert.Equal(360 - 162, wheel.Wheel.localEulerAngles.Z, 2);
        Assert.Equal(0.81f, wheel.OutPut, 4);
    }

    [Fact]
    public void PassingTheBottomKeepsTheSenseOfTheTurn()
    {
        var wheel = CreateWheel();
        wheel.Press(Centre, At(0, 100));
        var previous = 0f;
        // Clockwise all the way round: right side down past the bottom, then up the left side.
        for (var degrees = 5; degrees <= 355; degrees += 10)
        {
            // Sine goes to x and cosine to y because the angle starts at screen up and grows
            // clockwise.
            var r = degrees * Mathf.Deg2Rad;
            wheel.Drag(At(100 * MathF.Sin(r), 100 * MathF.Cos(r)));
            Assert.True(wheel.WheelAngle >= previous, $"turn went back at {degrees}°");
            previous = wheel.WheelAngle;
        }
        // The step across the bottom measures the same angle on both sides, so it adds nothing.
        Assert.Equal(345, wheel.WheelAngle, 2);
    }

    [Fact]
    public void TheFirstWheelIsTheInstanceUntilItIsDestroyed()
    {
        var first = CreateWheel();
        var second = CreateWheel();
        Assert.Same(first, SteeringWheel.instance);
        EngineObject.Destroy(first.gameObject);
        Frames(1);
        // The second wheel is still alive but does not take over; only a wheel created while the
        // instance is empty becomes it.
        Assert.Null(SteeringWheel.instance);
        var third = CreateWheel();
        Assert.Same(third, SteeringWheel.instance);
        Assert.True(EngineObject.IsAlive(second));
    }
}
