using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Tweening;

/// <summary>
/// Creates tweens and acts on them by target. Main thread only. A created tween plays by itself, in
/// the engine's <see cref="TweenSystem"/> (one of <see cref="EngineSystems"/>).
/// </summary>
public static class Tweens
{

    /// <summary>The ease of a tween that is given none; <see cref="Ease.OutQuad"/> in a new engine.</summary>
    public static Ease DefaultEase
    {
        get => EngineContext.Current.TweenDefaults.Ease;
        set => EngineContext.Current.TweenDefaults.Ease = value;
    }

    /// <summary>The system that plays the tweens of the current engine.</summary>
    public static TweenSystem System => EngineLoop.GetSystem<TweenSystem>()
        ?? throw new InvalidOperationException("the engine runs no tween system; add the engine's own systems (EngineSystems.Create)");

    // Asking needs no system: without one nothing tweens.
    private static TweenSystem? Installed => EngineLoop.GetSystem<TweenSystem>();

    /// <summary>Tweens that play by themselves and have not ended.</summary>
    public static int ActiveCount => Installed?.ActiveCount ?? 0;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolators.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolators.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolators.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolators.Color);

    /// <summary>A rotation tween by the shortest path.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenInterpolators.Rotation);

    /// <summary>A tween of any value type, moved by <paramref name="interpolator"/>.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenInterpolator<T> interpolator) =>
        Register(new Tweener<T>(getter, setter, endValue, duration, interpolator, TweenCurve.Eased));

    /// <summary>
    /// Swings a vector away from its start by <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// times over <paramref name="duration"/>; <paramref name="elasticity"/> (0 to 1) sets how far it
    /// swings past the start on the way back. It ends on its start value. Ease settings do not apply.
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new Tweener<Vector3>(getter, setter, punch, duration, TweenInterpolators.Vector3, TweenCurve.Punch(vibrato, elasticity)));

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every tween of <paramref name="target"/>, completing each first when <paramref name="complete"/> is true. Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => ForTarget(target, t => t.Kill(complete));

    /// <summary>Jumps every tween of <paramref name="target"/> to its end and ends it. Returns how many.</summary>
    public static int Complete(object target) => ForTarget(target, static t => t.Complete());

    public static int Pause(object target) => ForTarget(target, static t => t.Pause());

    public static int Play(object target) => ForTarget(target, static t => t.Play());

    /// <summary>True when a live tween (or a sequence holding one) animates <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        if (Installed is not { } system) return false;
        foreach (var t in system.Live)
            if (t.isActive && t.parent is null && t.Animates(target)) return true;
        return false;
    }

    /// <summary>Kills every tween, completing each first when <paramref name="complete"/> is true.</summary>
    public static int KillAll(bool complete = false)
    {
        if (Installed is not { } system) return 0;
        var live = system.Live.Where(t => t.isActive && t.parent is null).ToArray();
        foreach (var t in live) t.Kill(complete);
        return live.Length;
    }

    private static T Register<T>(T tween) where T : Tween
    {
        System.Add(tween);
        return tween;
    }

    private static int ForTarget(object target, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Installed is not { } system) return 0;
        // A copy, because completing a tween may start others.
        var matches = system.Live.Where(t => t.isActive && t.parent is null && t.Animates(target)).ToArray();
        foreach (var t in matches) action(t);
        return matches.Length;
    }
}
