/*
 * Checks that the angle WheelFinger keeps for itself agrees with the one a real SteeringWheel
 * reaches from the same pointer events. The constructor builds a small scene with an input system,
 * an event system and one wheel; Send pushes the finger's event and runs one frame, so finger and
 * wheel advance in step. The finger sees only the WheelView, which therefore has to describe the
 * wheel's place on the screen exactly.
 */
using System.Numerics;
using Pellivar.App.Autoplay;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.App.Tests.Autoplay;

public sealed class WheelFingerTests : IDisposable
{
    private readonly ScriptedInputSource _input = new();
    private readonly SteeringWheel _wheel;
    private readonly WheelView _view = new(new Vector2(540, 300), 200);

    public WheelFingerTests()
    {
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks(new MemoryLogSink());
        Screen.SetSize(1080, 1920);
        var events = new EventSystem();
        EngineLoop.AddSystem(new InputSystem(_input, events));
        EngineLoop.AddSystem(events);
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Wheel", rect: true);
        go.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)go.transform;
        // Anchored to the middle of the bottom edge of a 1080 wide screen and raised by 300, the
        // 400 wide wheel has its centre at (540, 300) and a radius of 200, as in _view; change
        // both together.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0, 300);
        rect.sizeDelta = new Vector2(400, 400);
        go.AddComponent<Image>();
        _wheel = go.AddComponent<SteeringWheel>();
        _wheel.Wheel = rect;
        EngineLoop.Run(1, 1f / 60f);
    }

    public void Dispose()
    {
        EngineLoop.Shutdown();
    }

    private void Send(InputEvent? e)
    {
        // The finger returns null when it has nothing to send; the frame runs all the same.
        if (e is { } due) _input.Push(due);
        EngineLoop.Run(1, 1f / 60f);
    }

    [Fact]
    public void SwingingBackAndForthLeavesTheWheelExactlyWhereTheFingerCountsIt()
    {
        var finger = new WheelFinger(0.7f);
        Send(finger.Press(_view, sameWheelAsBefore: false));
        Assert.True(_wheel.Wheelbeingheld);

        float[] targets = [17.8f, -17.8f, 0f, 5f, -3f, 0f, 12f];
        // Eighty frames have to cover the widest swing, from 17.8 to -17.8, or 35.6 in all.
        foreach (var target in targets)
            for (var i = 0; i < 80; i++) Send(finger.SlideTowards(_view, target));

        Assert.Equal(12f, finger.WheelAngle, 3);
        Assert.Equal(finger.WheelAngle, _wheel.WheelAngle, 2);
    }

    [Fact]
    public void APressAfterALiftCarriesOnFromWhereTheWheelWasLeft()
    {
        var finger = new WheelFinger(2f);
        Send(finger.Press(_view, sameWheelAsBefore: false));
        for (var i = 0; i < 10; i++) Send(finger.SlideTowards(_view, 10f));
        Send(finger.Lift(_view));
        Assert.False(_wheel.Wheelbeingheld);

        // The finger must go on counting from the 10 where the wheel was left; starting from zero
        // would put it 10 off at the end.
        Send(finger.Press(_view, sameWheelAsBefore: true));
        for (var i = 0; i < 20; i++) Send(finger.SlideTowards(_view, -6f));

        Assert.Equal(-6f, _wheel.WheelAngle, 2);
        // At its target the finger has no movement left to send.
        Assert.Null(finger.SlideTowards(_view, -6f));
    }
}
