namespace Pellivar.Bench;

/// <summary>Figures over a set of measurements, shared by the benchmarks so that all of them report alike.</summary>
internal static class Statistics
{
    /// <summary>The middle value; of an even count, the upper of the two middle ones. There must be at least one.</summary>
    public static T Median<T>(IEnumerable<T> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
