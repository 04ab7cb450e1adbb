/*
 * Turns two steering wheel components by scripted pointer drags and checks their angle, centre and
 * side effects. The constructor fixes the screen size and installs the input and event systems,
 * and each wheel is an image on a canvas. Drag presses at one point around the wheel and moves
 * through the others, one frame per point, and the wheel adds up the turn between them.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class CarSteerTests : EngineTest
{
    private readonly ScriptedInputSource _pointer = new();

    public CarSteerTests()
    {
        // On a 1080 by 1920 screen the centre is (540, 960), which is where the tests expect the
        // wheel and aim their drags.
        Screen.SetSize(1080, 1920);
        var events = new EventSystem();
        EngineLoop.AddSystem(new InputSystem(_pointer, events));
        EngineLoop.AddSystem(events);
    }

    private static RectTransform CreateWheelImage(string name)
    {
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(400, 400);
        go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Offsets are measured from the centre, not from the previous point. The pointer is left down
    /// at the end, so a test that wants a release has to push it itself. One frame per point
    /// matters: moves merged into one frame would lose the path and with it the direction of
    /// turning.
    /// </summary>
    private void Drag(Vector2 centre, params (float Dx, float Dy)[] path)
    {
        _pointer.Push(InputEvent.PointerDown(centre.X + path[0].Dx, centre.Y + path[0].Dy));
        Frames(1);
        foreach (var (dx, dy) in path.Skip(1))
        {
            _pointer.Push(InputEvent.PointerMove(centre.X + dx, centre.Y + dy));
            Frames(1);
        }
    }

    [Fact]
    public void ASecondWheelIsClampedAndReturnsFrom200ToZeroInEightTenthsOfASecond()
    {
        var rt = CreateWheelImage("CarWheel");
        var steer = rt.gameObject.AddComponent<CarSteer>();
        steer.rect = rt;
        Frames(1);
        var centre = new Vector2(540, 960);
        Assert.Equal(centre, steer.centerPoint);

        // Six points a quarter turn apart make five quarter turns, 450 degrees in all, so the
        // wheel is well past its limit and must stand at 200.
        Drag(centre, (0, 150), (150, 0), (0, -150), (-150, 0), (0, 150), (150, 0));
        Assert.True(steer.wheelBeingHeld);
        Assert.Equal(200, steer.wheelAngle);
        // Released at the last drag point, so the release itself adds no further turn.
        _pointer.Push(InputEvent.PointerUp(centre.X + 150, centre.Y));
        Frames(1);
        Assert.False(steer.wheelBeingHeld);

        // The frame of the release already springs back one step; 48 frames of 1/60 s cover 200 at 250 per second.
        Frames(46);
        // The release frame and these 46 make 47 steps of 250 / 60, about 195.8 degrees, which
        // leaves some 4 degrees. The 48th step brings it to zero.
        Assert.True(steer.wheelAngle > 0);
        Frames(1);
        Assert.Equal(0, steer.wheelAngle);
        // The image's own rotation has to come back too, not just the stored angle.
        Assert.Equal(0, rt.localEulerAngles.Z, 3);
    }

    [Fact]
    public void TheSteeringWheelTakesItsCentreFromTheImageAndHidesTheShopAtThePress()
    {
        var rt = CreateWheelImage("Wheel");
        var wheel = rt.gameObject.AddComponent<SteeringWheel>();
        wheel.Wheel = rt;
        var hud = new GameObject("InGameUI", rect: true);
        var shop = new GameObject("ShopButton", rect: true);
        shop.transform.SetParent(hud.transform, false);
        shop.AddComponent<Image>();
        shop.AddComponent<Button>();
        hud.AddComponent<InGameUI>();
        Frames(1);
        var centre = new Vector2(540, 960);

        Drag(centre, (0, 150), (150, 0));

        Assert.Equal(centre, wheel.center);
        // One quarter turn from the press point gives 90 degrees, so the press sets the starting
        // direction without counting as a turn.
        Assert.Equal(90, wheel.WheelAngle, 3);
        Assert.False(shop.activeSelf);
    }
}
