namespace Pellivar.Engine.Tweening;

/// <summary>
/// A tween of one value reached through a getter and a setter. The start value is read when the
/// delay ends (unless fixed with <see cref="TweenSettings.From{T}(Tweener{T}, T)"/>), so a tween
/// queued behind others starts from wherever they left the value.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly ITweenInterpolator<T> _interpolator;
    private readonly float _duration;
    private readonly TweenCurve _curve;
    private T _from = default!;
    private T _to;
    private bool _hasFixedStart;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenInterpolator<T> interpolator, TweenCurve curve)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(interpolator);
        if (duration < 0f || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "tween duration must be 0 or more seconds");
        _getter = getter;
        _setter = setter;
        _interpolator = interpolator;
        _duration = duration;
        _curve = curve;
        _to = endValue;
    }

    public override float duration => _duration;

    /// <summary>The value the tween started from (after it started) and the value it heads for.</summary>
    public T startValue => _from;

    /// <summary>The end value; for a punch, the start value plus the punch.</summary>
    public T endValue => _to;

    internal void FixStart(T value)
    {
        if (hasStarted) throw new InvalidOperationException("the start value of a tween that has started cannot change");
        _from = value;
        _hasFixedStart = true;
    }

    protected override void Capture()
    {
        if (!_hasFixedStart) _from = _getter();
        // A punch stores the offset as its end value until it knows where it starts from.
        if (_curve.IsPunch) _to = _interpolator.Shift(_from, default!, _to, 1);
    }

    protected override void Evaluate(int loopIndex, float progress, int extraIncrements)
    {
        var increments = extraIncrements + (loopType == LoopType.Incremental ? loopIndex : 0);
        var from = increments == 0 ? _from : _interpolator.Shift(_from, _from, _to, increments);
        var to = increments == 0 ? _to : _interpolator.Shift(_to, _from, _to, increments);
        if (_curve.IsPunch)
        {
            // A punch swings about its start and comes back to it.
            _setter(_interpolator.Lerp(from, to, _curve.PunchOffset(progress)));
            return;
        }
        _setter(_interpolator.Lerp(from, to, Easing.Evaluate(ease, progress, overshoot)));
    }
}

/// <summary>Whether a tween follows its ease or swings as a punch.</summary>
internal readonly record struct TweenCurve(bool IsPunch, int Vibrato, float Elasticity)
{
    public static readonly TweenCurve Eased = new(false, 0, 0f);

    public static TweenCurve Punch(int vibrato, float elasticity)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "a punch needs at least one swing");
        return new TweenCurve(true, vibrato, Math.Clamp(elasticity, 0f, 1f));
    }

    /// <summary>
    /// The share of the punch at progress <paramref name="t"/>: <see cref="Vibrato"/> + 1 half swings
    /// that shrink linearly to nothing; swings to the far side are scaled by <see cref="Elasticity"/>.
    /// </summary>
    public float PunchOffset(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var swing = MathF.Sin(MathF.PI * (Vibrato + 1) * t) * (1f - t);
        return swing < 0f ? swing * Elasticity : swing;
    }
}
