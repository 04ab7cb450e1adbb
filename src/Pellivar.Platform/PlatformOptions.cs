namespace Pellivar.Platform;

/// <summary>
/// Settings of the simulated device and SDKs, filled by the host from the command line before
/// <see cref="PlatformServices.Install"/>.
/// </summary>
public sealed class PlatformOptions
{
    /// <summary>Folder for the event log, the installed-package list, the device id and the remote configuration.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Adverts never fill: every load reports a no-fill error.</summary>
    public bool AdsNoFill { get; set; }

    /// <summary>Every advert load reports a network error.</summary>
    public bool AdsLoadError { get; set; }

    /// <summary>Real seconds an advert takes to load on the bridge thread; 0 in tests.</summary>
    public double AdLoadDelaySeconds { get; set; } = 0.8;

    /// <summary>Seconds of unscaled time before a full-screen test advert can be closed.</summary>
    public float AdCloseCountdownSeconds { get; set; } = 3f;

    /// <summary>Full-screen test adverts close themselves once their countdown ends (runs without a player).</summary>
    public bool AdsCloseByThemselves { get; set; }

    /// <summary>Seconds of unscaled time the ads bridge waits after showing an app-open advert before a return to the game shows another.</summary>
    public float AppOpenIntervalSeconds { get; set; } = 30f;

    /// <summary>The advertising id Play services hands out; null means Play services is unavailable.</summary>
    public string? AdvertisingId { get; set; }

    public bool LimitAdTracking { get; set; }

    /// <summary>The remote-configuration file; null means "remote-config.json" in the data folder.</summary>
    public string? RemoteConfigPath { get; set; }

    /// <summary>Remote-configuration values from the command line (key=value); they win over the file.</summary>
    public Dictionary<string, string> RemoteConfigValues { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The SDK threads run their callbacks only at the start of each frame, with delays counted in
    /// frame time, so that a recorded run replays with every callback in the same frame.
    /// </summary>
    public bool LockstepThreads { get; set; }

    /// <summary>Seconds of unscaled time before the remote configuration arrives; 0 means at initialisation.</summary>
    public float RemoteConfigDelaySeconds { get; set; }
}
