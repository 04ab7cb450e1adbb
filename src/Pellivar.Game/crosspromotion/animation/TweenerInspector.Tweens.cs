/*
 * Builds the tween for the component's own settings or for one timeline step, both through a
 * single switch over the animation type. Moves to or from a place then choose between the anchored
 * position of rectTransform and the general TweenerController moves; the other types go straight
 * to TweenerController. Building a tween can already change the object: an entrance shrinks, fades
 * or displaces it at once and a scale or move entrance ends at the state it found, so the object
 * must be in its resting state when that tween is built.
 */
using System.Numerics;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;
using static CrossPromotion.Animation.TweenerController;

namespace CrossPromotion.Animation;

/// <summary>How each animation type becomes a tween, moves by anchored position included.</summary>
public sealed partial class TweenerInspector
{
    /// <summary>The part of the automatic distance by which an anchored move starts beyond the canvas.</summary>
    private const float AnchoredDistanceFactor = 1.2f;

    private Tween? CreateSingleTween() =>
        CreateTweenByType(animationType, duration, easeType, targetScale, targetPosition, targetRotation, targetAlpha, targetColor, moveDirection, moveDistance, punchStrength);

    /// <summary>
    /// The step's delay and playMode are not read here, so placing the tween on the timeline is
    /// left to the caller.
    /// </summary>
    private Tween? CreateStepTween(AnimationStep step) =>
        CreateTweenByType(step.animationType, step.duration, step.easeType, step.targetScale, step.targetPosition, step.targetRotation,
            step.targetAlpha, step.targetColor, step.moveDirection, step.moveDistance, step.punchStrength);

    /// <summary>
    /// Gives null for an unknown type, and for ColorTo when the object has no Image, so callers
    /// must allow for it. One punch value serves three units: 0.3 punches the scale by 0.3 on each
    /// axis, the position by 15 along x and the rotation by 9 degrees about z. FadeTo starts from
    /// originalAlpha, not from the current alpha, and the three combined animations ignore ease and
    /// distance.
    /// </summary>
    private Tween? CreateTweenByType(AnimationType type, float dur, EaseType ease, Vector3 scale, Vector3 position, Vector3 rotation,
        float alpha, Color color, AnimationDirection direction, float distance, float punch) => type switch
    {
        AnimationType.ScaleIn => ScaleIn(transform, dur, ease),
        AnimationType.ScaleOut => ScaleOut(transform, dur, ease),
        AnimationType.ScaleTo => ScaleTo(transform, scale, dur, ease),
        AnimationType.ScalePunch => ScalePunch(transform, new Vector3(punch), dur, 10, 1f),
        AnimationType.FadeIn => FadeIn(gameObject, dur, ease),
        AnimationType.FadeOut => FadeOut(gameObject, dur, ease),
        AnimationType.FadeTo => FadeTo(gameObject, originalAlpha, alpha, dur, ease),
        AnimationType.MoveInFromLeft => CreateMoveInTween(AnimationDirection.Left, distance, dur, ease),
        AnimationType.MoveInFromRight => CreateMoveInTween(AnimationDirection.Right, distance, dur, ease),
        AnimationType.MoveInFromUp => CreateMoveInTween(AnimationDirection.Up, distance, dur, ease),
        AnimationType.MoveInFromDown => CreateMoveInTween(AnimationDirection.Down, distance, dur, ease),
        AnimationType.MoveTo => CreateMoveToTween(position, dur, ease),
        AnimationType.MovePunch => MovePunch(transform, new Vector3(punch * 50f, 0f, 0f), dur, 10, 1f),
        AnimationType.RotateTo => RotateTo(transform, rotation, dur, ease),
        AnimationType.RotatePunch => RotatePunch(transform, new Vector3(0f, 0f, punch * 30f), dur, 10, 1f),
        AnimationType.ColorTo => ColorTo(gameObject, color, dur, ease),
        AnimationType.AnimateIn => AnimateIn(gameObject, direction, dur),
        AnimationType.AnimateOut => AnimateOut(gameObject, direction, dur),
        AnimationType.BounceIn => BounceIn(gameObject, dur),
        _ => null,
    };

    private Tween CreateMoveInTween(AnimationDirection direction, float distance, float dur, EaseType ease) =>
        considerRectTransformAnchors && rectTransform is not null
            ? CreateRectTransformMoveInTween(direction, distance, dur, ease)
            : MoveInFrom(transform, direction, distance, dur, ease);

    /// <summary>
    /// The anchored route reads targetPos as a world position, while the other hands it to MoveTo
    /// as a local or anchored one.
    /// </summary>
    private Tween CreateMoveToTween(Vector3 targetPos, float dur, EaseType ease) =>
        considerRectTransformAnchors && rectTransform is not null
            ? CreateRectTransformMoveTo(targetPos, dur, ease)
            : MoveTo(transform, transform.localPosition, targetPos, dur, ease);

    private Tween CreateRectTransformMoveInTween(AnimationDirection direction, float distance, float dur, EaseType ease)
    {
        var offset = GetRectTransformOffset(direction, distance);
        // Read before the shift below, or the tween would end at the displaced start. With an end
        // of (100, 20), direction Left and distance 500, it starts at (-400, 20) and returns to
        // (100, 20).
        var end = rectTransform!.anchoredPosition;
        rectTransform.anchoredPosition = end + new Vector2(offset.X, offset.Y);
        return rectTransform.TweenAnchorPos(end, dur).SetEase(ToEase(ease));
    }

    /// <summary>Moves the anchored position to where the world position <paramref name="targetPos"/> lies.</summary>
    private Tween CreateRectTransformMoveTo(Vector3 targetPos, float dur, EaseType ease) =>
        rectTransform!.TweenAnchorPos(ConvertWorldToAnchoredPosition(targetPos), dur).SetEase(ToEase(ease));

    private Vector3 GetRectTransformOffset(AnimationDirection direction, float distance)
    {
        if (distance <= 0f) distance = GetAutoCalculatedDistance();
        // A direction outside the four gives a zero offset, so the tween then starts where it
        // ends.
        return Offset(direction) * distance;
    }

    private float GetAutoCalculatedDistance()
    {
        // A missing canvas fails the pattern too and falls through to the screen size.
        if (rectTransform is not null && parentCanvas?.transform is RectTransform canvasRect)
        {
            var size = canvasRect.rect;
            // A 1920 by 1080 canvas gives 1920 * 1.2 = 2304, whichever the direction.
            return MathF.Max(size.width, size.height) * AnchoredDistanceFactor;
        }
        return Math.Max(Screen.width, Screen.height);
    }

    private Vector2 ConvertWorldToAnchoredPosition(Vector3 worldPos)
    {
        // Without a rectangle or canvas to convert through, x and y are taken unchanged.
        if (rectTransform is null || parentCanvas is null) return new Vector2(worldPos.X, worldPos.Y);
        var camera = parentCanvas.worldCamera;
        var screenPoint = RectTransformUtility.WorldToScreenPoint(camera, worldPos);
        // The point is wanted in the parent's space; a parent that is no RectTransform leaves the
        // object's own rectangle as the reference.
        var parentRect = rectTransform.parent as RectTransform ?? rectTransform;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect, screenPoint, camera, out var local);
        return local;
    }
}
