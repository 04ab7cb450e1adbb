namespace Pellivar.Game.Analytics;

/// <summary>The publisher analytics' settings, read from the resource <see cref="ResourcePath"/>.</summary>
public sealed class PublisherAnalyticsSettings
{
    public const string ResourcePath = "Config/PublisherAnalytics";

    /// <summary>
    /// An advertising identifier that stands for "none yet" (a 36-character UUID text); found in the
    /// cache, it is fetched again as if the cache were empty.
    /// </summary>
    public string placeholderAdvertisingId = "";
}
