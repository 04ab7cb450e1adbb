namespace Pellivar.Engine.Tweening;

/// <summary>
/// The easing curves: each maps linear progress t in [0, 1] to eased progress, 0 at 0 and 1 at 1.
/// Back and elastic curves overshoot that range on the way.
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticInOutPeriod = 0.45f;

    /// <summary>Eased progress of <paramref name="t"/>; <paramref name="overshoot"/> shapes the back curves.</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
            Ease.InQuad => t * t,
            Ease.OutQuad => -t * (t - 2f),
            Ease.InOutQuad => InOut(t, static u => u * u),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => OutOf(t, static u => u * u * u),
            Ease.InOutCubic => InOut(t, static u => u * u * u),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => OutOf(t, static u => u * u * u * u),
            Ease.InOutQuart => InOut(t, static u => u * u * u * u),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => OutOf(t, static u => u * u * u * u * u),
            Ease.InOutQuint => InOut(t, static u => u * u * u * u * u),
            Ease.InExpo => MathF.Pow(2f, 10f * (t - 1f)),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f),
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f),
            Ease.InBack => BackIn(t, overshoot),
            Ease.OutBack => 1f - BackIn(1f - t, overshoot),
            Ease.InOutBack => t < 0.5f
                ? 0.5f * BackIn(2f * t, overshoot * 1.525f)
                : 0.5f * (2f - BackIn(2f - 2f * t, overshoot * 1.525f)),
            Ease.InElastic => -ElasticGrowing(t - 1f, ElasticPeriod),
            Ease.OutElastic => ElasticDecaying(t, ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -0.5f * ElasticGrowing(2f * t - 1f, ElasticInOutPeriod)
                : 0.5f * ElasticDecaying(2f * t - 1f, ElasticInOutPeriod) + 1f,
            Ease.InBounce => 1f - BounceOut(1f - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
        };
    }

    // The in-out and out forms are built from the in form by mirroring, so each power is written once.
    private static float InOut(float t, Func<float, float> inCurve) =>
        t < 0.5f ? 0.5f * inCurve(2f * t) : 1f - 0.5f * inCurve(2f - 2f * t);

    private static float OutOf(float t, Func<float, float> inCurve) => 1f - inCurve(1f - t);

    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    // A sine of one cycle per period, shifted a quarter period so it starts at its trough, under an
    // exponential envelope that grows to 1 at u = 0 or decays from 1 at u = 0.
    private static float ElasticGrowing(float u, float period) => MathF.Pow(2f, 10f * u) * ElasticSine(u, period);

    private static float ElasticDecaying(float u, float period) => MathF.Pow(2f, -10f * u) * ElasticSine(u, period);

    private static float ElasticSine(float u, float period) => MathF.Sin((u - period / 4f) * (2f * MathF.PI) / period);

    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
