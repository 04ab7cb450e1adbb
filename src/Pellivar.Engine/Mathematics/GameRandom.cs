using Pellivar.Engine.Core;

namespace Pellivar.Engine.Mathematics;

/// <summary>
/// The engine's random draws. One seeded generator serves the whole run of an engine, so a fixed
/// seed repeats every draw of the game. Main thread only.
/// </summary>
public static class GameRandom
{
    private static System.Random Generator => EngineContext.Current.Random;

    public static void InitState(int seed) => EngineContext.Current.Random = new System.Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(Generator.Next(0, 1 << 24) / (double)((1 << 24) - 1));
}
