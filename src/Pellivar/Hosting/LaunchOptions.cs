namespace Pellivar.App.Hosting;

/// <summary>Which ad back-end is live: the publisher's ads bridge (as shipped) or the mediation SDK.</summary>
public enum AdsBackEnd
{
    Bridge,
    Mediation,
}

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public bool Autoplay { get; init; }
    public bool AutoplayPromo { get; init; }
    public int? Seed { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    public string? RemoteConfigPath { get; init; }
    public bool AdsNoFill { get; init; }
    public string? AdvertisingId { get; init; }
    public bool DevTools { get; init; }
    public AdsBackEnd Ads { get; init; }
    public Uri? CrossPromotionServer { get; init; }
    public bool NoCrossPromotion { get; init; }
    public bool ShowHelp { get; init; }
}
