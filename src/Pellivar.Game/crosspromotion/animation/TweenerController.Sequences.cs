using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Tweening;

namespace CrossPromotion.Animation;

/// <summary>The combined entrances and exits, each a sequence of tweens that start together or in turn.</summary>
public static partial class TweenerController
{
    /// <summary>Grows, fades in and slides in from <paramref name="moveDirection"/> at once, ending where, how large and how opaque it was.</summary>
    public static Sequence AnimateIn(GameObject target, AnimationDirection moveDirection = AnimationDirection.Down, float duration = 0.5f, Action? onComplete = null)
    {
        var transform = target.transform;
        var scale = transform.localScale;
        transform.localScale = Vector3.Zero;
        SetAlpha(target, 0f);
        var sequence = Tweens.Sequence()
            .Append(transform.TweenScale(scale, duration).SetEase(ToEase(EaseType.Back)))
            .Join(FadeIn(target, duration, EaseType.EaseOut))
            .Join(MoveInFrom(transform, moveDirection, 0f, duration, EaseType.EaseOut));
        return WhenDone(sequence, onComplete);
    }

    /// <summary>Shrinks, fades out and slides out towards <paramref name="moveDirection"/> at once.</summary>
    public static Sequence AnimateOut(GameObject target, AnimationDirection moveDirection = AnimationDirection.Up, float duration = 0.5f, Action? onComplete = null)
    {
        var sequence = Tweens.Sequence()
            .Append(ScaleOut(target.transform, duration, EaseType.EaseIn))
            .Join(FadeOut(target, duration, EaseType.EaseIn))
            .Join(MoveOutTo(target.transform, moveDirection, 0f, duration, EaseType.EaseIn));
        return WhenDone(sequence, onComplete);
    }

    /// <summary>Grows from nothing over 60 % of the time, then punches its scale for the rest.</summary>
    public static Sequence BounceIn(GameObject target, float duration = 0.8f, Action? onComplete = null)
    {
        var transform = target.transform;
        var scale = transform.localScale;
        transform.localScale = Vector3.Zero;
        var sequence = Tweens.Sequence()
            .Append(transform.TweenScale(scale, duration * 0.6f).SetEase(ToEase(EaseType.Back)))
            .Append(ScalePunch(transform, new Vector3(0.1f), duration * 0.4f, 10, 1f));
        return WhenDone(sequence, onComplete);
    }

    private static Sequence WhenDone(Sequence sequence, Action? onComplete) =>
        onComplete is null ? sequence : sequence.OnComplete(onComplete);
}
