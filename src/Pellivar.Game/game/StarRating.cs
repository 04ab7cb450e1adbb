namespace Pellivar.Game.Gameplay;

/// <summary>The 1-to-3 star level of a finished level, from the container's ball count against the target.</summary>
public static class StarRating
{
    private const float TwoStarFactor = 1.2f;
    private const float ThreeStarFactor = 1.5f;

    /// <summary>
    /// Star level for a target and a ball count. The products are taken in single precision on
    /// purpose: 25 × 1.2 lands just above 30, so 30 balls on a target of 25 give one star.
    /// </summary>
    public static int For(int target, int balls)
    {
        float threeStars = target * ThreeStarFactor;
        float twoStars = target * TwoStarFactor;
        float count = balls;
        if (threeStars <= count) return 3;
        if (twoStars <= count) return 2;
        return 1;
    }

    /// <summary>Gauge threshold for two stars: the target × 1.2 cut toward zero.</summary>
    public static int TwoStarThreshold(int target) => (int)(target * TwoStarFactor);

    /// <summary>Gauge threshold for three stars: the target × 1.5 cut toward zero.</summary>
    public static int ThreeStarThreshold(int target) => (int)(target * ThreeStarFactor);
}
