namespace Pellivar.Engine.Tweening;

/// <summary>Chainable settings of a tween; set them right after creating it, before its first frame.</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> before the tween starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (seconds < 0f || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be 0 or more seconds");
        CheckUnstarted(tween);
        tween.delay = seconds;
        return tween;
    }

    /// <summary>Plays the tween <paramref name="count"/> times (-1: without end; 0 plays it once, like 1).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "loops must be -1 (endless) or 0 or more");
        if (count == 0) count = 1;
        CheckUnstarted(tween);
        if (tween.parent is not null && count < 0) throw new ArgumentException("a tween in a sequence cannot loop without end", nameof(count));
        tween.loops = count;
        tween.loopType = type;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Sets the ease and, for the back curves, how far they overshoot.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>With true the tween follows real frame time, so it runs while the game's time scale is 0.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.isUnscaled = unscaled;
        return tween;
    }

    /// <summary>Names the object by which the tween is found to be killed, paused or played.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the value found when the delay ends.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> tween, TValue value)
    {
        tween.FixStart(value);
        return tween;
    }

    /// <summary>Runs once, when the delay is over, after the start values are taken. Replaces an earlier one.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs every frame the tween moves, after its values are set. Replaces an earlier one.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs when the last loop ends (not when killed without completing). Replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween ends for any reason but a vanished target. Replaces an earlier one.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    private static void CheckUnstarted(Tween tween)
    {
        if (tween.hasStarted) throw new InvalidOperationException("this setting cannot change once the tween has started");
        if (tween.parent is { hasStarted: true }) throw new InvalidOperationException("this setting cannot change once the sequence has started");
    }
}
