using System.Numerics;
using Pellivar.Engine.Input;

namespace Pellivar.App.Autoplay;

/// <summary>
/// A finger on the steering wheel: it presses on the right of the wheel, then slides around the
/// centre to bring the wheel to the angle it is asked for, never faster than a person would. It
/// stays on the right half, clear of straight up and straight down, where the wheel would take a
/// move for one in the other sense. Used on the main thread, once per frame.
/// </summary>
public sealed class WheelFinger
{
    /// <summary>Where the finger rests, as a fraction of the wheel's radius.</summary>
    private const float GripRadius = 0.7f;

    /// <summary>Where the finger presses, in degrees clockwise from straight up: the right of the wheel.</summary>
    private const float PressAngle = 90f;

    /// <summary>How far the finger may slide either way from where it pressed, keeping clear of straight up and down.</summary>
    private const float MaxSlide = 80f;

    private float _fingerAngle;
    private float _wheelAngleAtPress;

    public WheelFinger(float maxDegreesPerFrame) => MaxDegreesPerFrame = maxDegreesPerFrame;

    /// <summary>How far the finger may slide around the wheel in one frame.</summary>
    public float MaxDegreesPerFrame { get; }

    public bool IsDown { get; private set; }

    /// <summary>The wheel angle the finger has turned the wheel to, by its own count.</summary>
    public float WheelAngle => _wheelAngleAtPress + _fingerAngle;

    /// <summary>Presses the wheel on the right of its centre; a wheel not touched before stands at 0.</summary>
    public InputEvent Press(WheelView wheel, bool sameWheelAsBefore)
    {
        _wheelAngleAtPress = sameWheelAsBefore ? WheelAngle : 0f;
        _fingerAngle = 0f;
        IsDown = true;
        var p = PointAt(wheel, PressAngle);
        return InputEvent.PointerDown(p.X, p.Y);
    }

    /// <summary>Slides towards the finger position that gives <paramref name="targetWheelAngle"/>; none when already there.</summary>
    public InputEvent? SlideTowards(WheelView wheel, float targetWheelAngle)
    {
        if (!IsDown) return null;
        var wanted = Math.Clamp(targetWheelAngle - _wheelAngleAtPress, -MaxSlide, MaxSlide);
        var step = Math.Clamp(wanted - _fingerAngle, -MaxDegreesPerFrame, MaxDegreesPerFrame);
        if (MathF.Abs(step) < 0.01f) return null;
        _fingerAngle += step;
        var p = PointAt(wheel, PressAngle + _fingerAngle);
        return InputEvent.PointerMove(p.X, p.Y);
    }

    /// <summary>Lifts the finger where it is.</summary>
    public InputEvent Lift(WheelView wheel)
    {
        IsDown = false;
        var p = PointAt(wheel, PressAngle + _fingerAngle);
        return InputEvent.PointerUp(p.X, p.Y);
    }

    /// <summary>Forgets a press whose wheel has gone (a scene load took it).</summary>
    public void Forget() => IsDown = false;

    // Angles run clockwise from straight up, as the wheel measures them.
    private static Vector2 PointAt(WheelView wheel, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return wheel.Center + new Vector2(MathF.Sin(r), MathF.Cos(r)) * (wheel.Radius * GripRadius);
    }
}
