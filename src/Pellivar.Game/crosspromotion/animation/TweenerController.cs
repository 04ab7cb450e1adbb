using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;

namespace CrossPromotion.Animation;

/// <summary>
/// Ready-made UI animations on the engine's tweening library: scale, fade, move, punch, rotate,
/// colour, and three combined entrances and exits. Each returns its tween, which plays by itself
/// from the next frame. Main thread only.
/// </summary>
public static partial class TweenerController
{
    /// <summary>The easing vocabulary of the UI animation, independent of the tweening library.</summary>
    public enum EaseType
    {
        Linear = 0,
        EaseInOut = 1,
        EaseIn = 2,
        EaseOut = 3,
        Bounce = 4,
        Back = 5,
        Elastic = 6,
        Quad = 7,
        Cubic = 8,
        Quart = 9,
        Quint = 10,
        Sine = 11,
        Expo = 12,
        Circ = 13,
    }

    public enum AnimationDirection
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
    }

    /// <summary>The library's curve for <paramref name="easeType"/>; unknown values take quadratic in-out.</summary>
    public static Ease ToEase(EaseType easeType) => easeType switch
    {
        EaseType.Linear => Ease.Linear,
        EaseType.EaseIn => Ease.InQuad,
        EaseType.EaseOut => Ease.OutQuad,
        EaseType.Bounce => Ease.OutBounce,
        EaseType.Back => Ease.OutBack,
        EaseType.Elastic => Ease.OutElastic,
        EaseType.Cubic => Ease.InOutCubic,
        EaseType.Quart => Ease.InOutQuart,
        EaseType.Quint => Ease.InOutQuint,
        EaseType.Sine => Ease.InOutSine,
        EaseType.Expo => Ease.InOutExpo,
        EaseType.Circ => Ease.InOutCirc,
        _ => Ease.InOutQuad,
    };

    /// <summary>The unit step of a direction; (0, 0, 0) for values outside the four.</summary>
    public static Vector3 Offset(AnimationDirection direction) => direction switch
    {
        AnimationDirection.Left => -Vector3.UnitX,
        AnimationDirection.Right => Vector3.UnitX,
        AnimationDirection.Up => Vector3.UnitY,
        AnimationDirection.Down => -Vector3.UnitY,
        _ => Vector3.Zero,
    };

    public static Tween ScaleTo(Transform target, Vector3 fromScale, Vector3 toScale, float duration = 0.3f, EaseType easeType = EaseType.EaseInOut, Action? onComplete = null)
    {
        target.localScale = fromScale;
        return ScaleTo(target, toScale, duration, easeType, onComplete);
    }

    public static Tween ScaleTo(Transform target, Vector3 toScale, float duration = 0.3f, EaseType easeType = EaseType.EaseInOut, Action? onComplete = null) =>
        Finish(target.TweenScale(toScale, duration), easeType, onComplete);

    /// <summary>Grows the object from nothing to the scale it has now.</summary>
    public static Tween ScaleIn(Transform target, float duration = 0.3f, EaseType easeType = EaseType.Back, Action? onComplete = null)
    {
        var scale = target.localScale;
        target.localScale = Vector3.Zero;
        return ScaleTo(target, scale, duration, easeType, onComplete);
    }

    public static Tween ScaleOut(Transform target, float duration = 0.3f, EaseType easeType = EaseType.EaseIn, Action? onComplete = null) =>
        ScaleTo(target, Vector3.Zero, duration, easeType, onComplete);

    public static Tween ScalePunch(Transform target, Vector3 punch, float duration = 0.3f, int vibrato = 10, float elasticity = 1f, Action? onComplete = null) =>
        WhenDone(target.TweenPunchScale(punch, duration, vibrato, elasticity), onComplete);

    /// <summary>
    /// Fades the first of the object's canvas group or image from <paramref name="fromAlpha"/> to
    /// <paramref name="toAlpha"/>; an object with neither is given a canvas group to fade.
    /// </summary>
    public static Tween FadeTo(GameObject target, float fromAlpha, float toAlpha, float duration = 0.5f, EaseType easeType = EaseType.EaseInOut, Action? onComplete = null)
    {
        SetAlpha(target, fromAlpha);
        Tween tween;
        if (target.GetComponent<CanvasGroup>() is { } group) tween = group.TweenFade(toAlpha, duration);
        else if (target.GetComponent<Image>() is { } image) tween = image.TweenFade(toAlpha, duration);
        else
        {
            var added = target.AddComponent<CanvasGroup>();
            added.alpha = fromAlpha;
            tween = added.TweenFade(toAlpha, duration);
        }
        return Finish(tween, easeType, onComplete);
    }

    public static Tween FadeIn(GameObject target, float duration = 0.5f, EaseType easeType = EaseType.EaseInOut, Action? onComplete = null) =>
        FadeTo(target, 0f, 1f, duration, easeType, onComplete);

    public static Tween FadeOut(GameObject target, float duration = 0.5f, EaseType easeType = EaseType.EaseInOut, Action? onComplete = null) =>
        FadeTo(target, 1f, 0f, duration, easeType, onComplete);

    /// <summary>Moves a rectangle transform by its anchored position, any other transform by its local position.</summary>
    public static Tween MoveTo(Transform target, Vector3 fromPosition, Vector3 toPosition, float duration = 0.5f, EaseType easeType = EaseType.EaseInOut, Action? onComplete = null)
    {
        target.localPosition = fromPosition;
        Tween tween = target is RectTransform rect
            ? rect.TweenAnchorPos(new Vector2(toPosition.X, toPosition.Y), duration)
            : target.TweenLocalMove(toPosition, duration);
        return Finish(tween, easeType, onComplete);
    }

    /// <summary>Comes in from <paramref name="distance"/> away (0: far enough to start off screen) to where it is now.</summary>
    public static Tween MoveInFrom(Transform target, AnimationDirection direction, float distance = 0f, float duration = 0.5f, EaseType easeType = EaseType.EaseOut, Action? onComplete = null)
    {
        var position = target.localPosition;
        if (distance == 0f) distance = CalculateAutoDistance(target);
        return MoveTo(target, GetStartPosition(position, direction, distance), position, duration, easeType, onComplete);
    }

    public static Tween MoveOutTo(Transform target, AnimationDirection direction, float distance = 0f, float duration = 0.5f, EaseType easeType = EaseType.EaseIn, Action? onComplete = null)
    {
        var position = target.localPosition;
        if (distance == 0f) distance = CalculateAutoDistance(target);
        return MoveTo(target, position, GetStartPosition(position, direction, distance), duration, easeType, onComplete);
    }

    public static Tween MovePunch(Transform target, Vector3 punch, float duration = 0.3f, int vibrato = 10, float elasticity = 1f, Action? onComplete = null) =>
        WhenDone(target.TweenPunchPosition(punch, duration, vibrato, elasticity), onComplete);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="toRotation"/> by the shortest path.</summary>
    public static Tween RotateTo(Transform target, Vector3 toRotation, float duration = 0.5f, EaseType easeType = EaseType.EaseInOut, Action? onComplete = null) =>
        Finish(target.TweenLocalRotate(toRotation, duration), easeType, onComplete);

    public static Tween RotatePunch(Transform target, Vector3 punch, float duration = 0.3f, int vibrato = 10, float elasticity = 1f, Action? onComplete = null) =>
        WhenDone(target.TweenPunchRotation(punch, duration, vibrato, elasticity), onComplete);

    /// <summary>Tweens the colour of the object's image; none (with a warning) when it has no image.</summary>
    public static Tween? ColorTo(GameObject target, Color toColor, float duration = 0.5f, EaseType easeType = EaseType.EaseInOut, Action? onComplete = null)
    {
        if (target.GetComponent<Image>() is not { } image)
        {
            Log.Warning("No Image or SpriteRenderer found on " + target.name);
            return null;
        }
        return Finish(image.TweenColor(toColor, duration), easeType, onComplete);
    }

    /// <summary>Kills, pauses or plays every tween of the object's transform, canvas group and image.</summary>
    public static void KillTweens(GameObject target, bool complete = false) => ForEachTarget(target, t => Tweens.Kill(t, complete));

    public static void PauseTweens(GameObject target) => ForEachTarget(target, t => Tweens.Pause(t));

    public static void PlayTweens(GameObject target) => ForEachTarget(target, t => Tweens.Play(t));

    /// <summary>The largest side of the canvas the target lies on, else of the screen in pixels.</summary>
    internal static float CalculateAutoDistance(Transform target)
    {
        if (target.gameObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            var size = canvas.rectTransform.rect;
            return MathF.Max(size.width, size.height);
        }
        return Math.Max(Screen.width, Screen.height);
    }

    internal static void SetAlpha(GameObject target, float alpha)
    {
        if (target.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
        else if (target.GetComponent<Image>() is { } image) image.color = image.color.WithAlpha(alpha);
    }

    private static Vector3 GetStartPosition(Vector3 originalPosition, AnimationDirection direction, float distance) =>
        originalPosition + Offset(direction) * distance;

    private static Tween Finish(Tween tween, EaseType easeType, Action? onComplete) =>
        WhenDone(tween.SetEase(ToEase(easeType)), onComplete);

    private static Tween WhenDone(Tween tween, Action? onComplete) =>
        onComplete is null ? tween : tween.OnComplete(onComplete);

    private static void ForEachTarget(GameObject target, Action<object> act)
    {
        act(target.transform);
        if (target.GetComponent<CanvasGroup>() is { } group) act(group);
        if (target.GetComponent<Image>() is { } image) act(image);
    }
}
