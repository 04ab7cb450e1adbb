using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Tweening;

/// <summary>Tweens of a transform; each has the transform as its target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.position, v => transform.position = v, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.localScale, v => transform.localScale = v, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>Turns the world rotation to <paramref name="eulerDegrees"/> by the shortest path.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => transform.rotation, q => transform.rotation = q, Rotation.Euler(eulerDegrees), duration).SetTarget(transform);

    /// <summary>Turns the local rotation to <paramref name="eulerDegrees"/> by the shortest path.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => transform.localRotation, q => transform.localRotation = q, Rotation.Euler(eulerDegrees), duration).SetTarget(transform);

    /// <summary>Punches the local scale by <paramref name="punch"/>; it ends on the scale it started from.</summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => transform.localScale, v => transform.localScale = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Punches the local position by <paramref name="punch"/>; it ends where it started.</summary>
    public static Tweener<Vector3> TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => transform.localPosition, v => transform.localPosition = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Punches the local rotation by the Euler angles <paramref name="punchDegrees"/>; it ends on the rotation it started from.</summary>
    public static Tweener<Vector3> TweenPunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // The punch moves an offset in degrees laid over the rotation found when it starts; the
        // getter runs exactly then, so it takes that rotation (callbacks stay free for the caller).
        var baseRotation = Quaternion.Identity;
        return Tweens.Punch(() =>
            {
                baseRotation = transform.localRotation;
                return Vector3.Zero;
            }, v => transform.localRotation = baseRotation * Rotation.Euler(v), punchDegrees, duration, vibrato, elasticity)
            .SetTarget(transform);
    }
}
