using Pellivar.Engine.Input;
using Pellivar.Engine.Timing;
using Pellivar.Game.Gameplay;

namespace Pellivar.App.Autoplay;

/// <summary>
/// Plays the level as a person would: every frame it looks at the screen, decides how far the
/// wheel should be turned and moves one finger on the wheel to get there (press, drag, release).
/// Adverts and result panels that cover the level it leaves to <see cref="ResultFlowPlayer"/>,
/// which taps their controls. Install it as the input source of the run; the engine reads it on
/// the main thread at the start of each frame.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    /// <summary>Degrees the finger slides around the wheel per frame at most, a brisk but human turn.</summary>
    public const float FingerDegreesPerFrame = 0.4f;

    private readonly CrowdPilot _pilot = new();
    private readonly WheelFinger _finger = new(FingerDegreesPerFrame);
    private readonly ResultFlowPlayer _results;
    private readonly PromoRoadPlayer? _promo;
    private SteeringWheel? _touchedWheel;

    /// <summary>With <paramref name="promo"/>, the run also walks the cross-promotion road once; without, it leaves the entries alone.</summary>
    public AutoplayInput(ResultFlowPlayer? results = null, PromoRoadPlayer? promo = null)
    {
        _results = results ?? new ResultFlowPlayer();
        _promo = promo;
    }

    /// <summary>Plays the adverts and the result panels that cover the level.</summary>
    public ResultFlowPlayer Results => _results;

    /// <summary>What the autoplay saw at the start of the last frame it was read in.</summary>
    public ScreenView? LastView { get; private set; }

    /// <summary>The wheel angle it last aimed for.</summary>
    public float TargetWheelAngle { get; private set; }

    public IReadOnlyList<InputEvent> ReadFrame(int frame)
    {
        var view = ScreenLook.Capture();
        LastView = view;
        var wheel = SteeringWheel.instance;
        if (_finger.IsDown && (view.Wheel is null || !ReferenceEquals(wheel, _touchedWheel)))
        {
            // A new level took the wheel away from under the finger.
            _finger.Forget();
        }
        if ((_results.ReadFrame(Time.unscaledDeltaTime) ?? _promo?.ReadFrame(view.LevelOver, Time.unscaledDeltaTime)) is { } taps)
        {
            // Whatever covers the level has the finger now.
            if (_finger.IsDown && view.Wheel is { } held) return [Stamp(_finger.Lift(held), frame)];
            return [.. taps.Select(t => Stamp(t, frame))];
        }
        if (view.Wheel is not { } wheelView) return [];
        if (view.LevelOver)
        {
            return _finger.IsDown ? [Stamp(_finger.Lift(wheelView), frame)] : [];
        }
        if (!_finger.IsDown)
        {
            if (view.Balls.Count == 0) return [];
            var same = ReferenceEquals(wheel, _touchedWheel);
            _touchedWheel = wheel;
            return [Stamp(_finger.Press(wheelView, same), frame)];
        }
        TargetWheelAngle = _pilot.Decide(view, Time.unscaledDeltaTime);
        return _finger.SlideTowards(wheelView, TargetWheelAngle) is { } move ? [Stamp(move, frame)] : [];
    }

    private static InputEvent Stamp(InputEvent e, int frame) => e with { Frame = frame };
}
