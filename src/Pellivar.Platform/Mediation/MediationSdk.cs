using System.Text.Json.Nodes;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform.Mediation;

/// <summary>
/// Stand-in for the ad mediation SDK. It does nothing until it is given a key and told to start;
/// then adverts load after the configured delay and show as test adverts. Every notification is
/// raised on the main thread in a later frame. Calls may come from the main thread only.
/// Every call is written to the event log under "mediation".
/// </summary>
public static class MediationSdk
{
    public const string SdkName = "mediation";
    public const string TestNetworkName = "Pellivar Test Network";

    /// <summary>Revenue reported for one impression of a test advert, in US dollars.</summary>
    public const double TestRevenue = 0.0015;

    private static readonly Dictionary<(AdFormat, string), MediationAdvert> Adverts = [];
    private static PlatformOptions _options = new();
    private static BridgeThread? _thread;
    private static string _sdkKey = "";

    public static MediationFormatEvents AppOpen { get; } = new();
    public static MediationFormatEvents Interstitial { get; } = new();
    public static MediationFormatEvents Rewarded { get; } = new();
    public static MediationFormatEvents Banner { get; } = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>Raised on the main thread once the SDK has started.</summary>
    public static event Action<MediationSdkConfiguration>? Initialized;

    /// <summary>Forgets every advert, handler and the key; stops the SDK's thread.</summary>
    public static void Configure(PlatformOptions options)
    {
        Shutdown();
        _options = options;
    }

    internal static void Shutdown()
    {
        _thread?.Dispose();
        _thread = null;
        Adverts.Clear();
        _sdkKey = "";
        IsInitialized = false;
        Initialized = null;
        foreach (var events in new[] { AppOpen, Interstitial, Rewarded, Banner }) events.Clear();
    }

    public static void SetSdkKey(string sdkKey)
    {
        _sdkKey = sdkKey;
        Write("setSdkKey", new JsonObject { ["keyLength"] = sdkKey.Length });
    }

    /// <summary>Starts the SDK; without a key it refuses with an error and stays idle.</summary>
    public static void InitializeSdk()
    {
        Write("initializeSdk", new JsonObject());
        if (string.IsNullOrWhiteSpace(_sdkKey))
        {
            Log.Error("mediation: no SDK key was set; the SDK stays idle");
            return;
        }
        if (_thread is not null) return;
        _thread = new BridgeThread("mediation-sdk", _options.LockstepThreads);
        _thread.Post(() => EngineLoop.Context.Post(_ =>
        {
            IsInitialized = true;
            Initialized?.Invoke(new MediationSdkConfiguration(true, "ZZ"));
        }, null), _options.AdLoadDelaySeconds);
    }

    /// <summary>The SDK's own thread, for tests that wait for loads; null before start.</summary>
    public static BridgeThread? Thread => _thread;

    public static void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!Started("createBanner", adUnitId)) return;
        var banner = Get(AdFormat.Banner, adUnitId);
        banner.Position = position;
        banner.Advert.Load();
    }

    public static void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (!Started("setBannerBackgroundColor", adUnitId)) return;
        Get(AdFormat.Banner, adUnitId).Background = color;
    }

    public static Color? GetBannerBackgroundColor(string adUnitId) =>
        Adverts.TryGetValue((AdFormat.Banner, adUnitId), out var b) ? b.Background : null;

    public static void ShowBanner(string adUnitId)
    {
        if (!Started("showBanner", adUnitId)) return;
        var banner = Get(AdFormat.Banner, adUnitId);
        banner.Visible = true;
        if (banner.Advert.IsReady) banner.Advert.Show();
    }

    public static void HideBanner(string adUnitId)
    {
        if (!Started("hideBanner", adUnitId)) return;
        var banner = Get(AdFormat.Banner, adUnitId);
        banner.Visible = false;
        banner.Advert.Hide();
    }

    public static void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, "loadInterstitial", adUnitId);
    public static bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);
    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Interstitial, "showInterstitial", adUnitId, placement, customData);

    public static void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, "loadAppOpenAd", adUnitId);
    public static bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);
    public static void ShowAppOpenAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.AppOpen, "showAppOpenAd", adUnitId, placement, customData);

    public static void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, "loadRewardedAd", adUnitId);
    public static bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);
    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Rewarded, "showRewardedAd", adUnitId, placement, customData);

    internal static MediationFormatEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.AppOpen => AppOpen,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    private static void Load(AdFormat format, string call, string adUnitId)
    {
        if (Started(call, adUnitId)) Get(format, adUnitId).Advert.Load();
    }

    private static bool IsReady(AdFormat format, string adUnitId) =>
        IsInitialized && Adverts.TryGetValue((format, adUnitId), out var ad) && ad.Advert.IsReady;

    private static void Show(AdFormat format, string call, string adUnitId, string? placement, string? customData)
    {
        if (!Started(call, adUnitId)) return;
        var ad = Get(format, adUnitId);
        ad.Placement = placement ?? "";
        ad.Advert.Show();
    }

    private static MediationAdvert Get(AdFormat format, string adUnitId)
    {
        if (!Adverts.TryGetValue((format, adUnitId), out var ad))
            Adverts[(format, adUnitId)] = ad = new MediationAdvert(format, adUnitId, _options, _thread!);
        return ad;
    }

    private static bool Started(string call, string adUnitId)
    {
        Write(call, new JsonObject { ["adUnitId"] = adUnitId });
        if (IsInitialized && _thread is not null) return true;
        Log.Warning($"mediation: {call}({adUnitId}) before the SDK has started is ignored");
        return false;
    }

    internal static void Write(string call, JsonObject args) => SdkEventLog.Write(SdkName, call, args);

    /// <summary>One ad unit: its test advert and the notifications it raises on the main thread.</summary>
    private sealed class MediationAdvert : ITestAdListener
    {
        public MediationAdvert(AdFormat format, string adUnitId, PlatformOptions options, BridgeThread thread)
        {
            Advert = new TestAdvert(format, adUnitId, options, thread, this);
        }

        public TestAdvert Advert { get; }
        public string Placement { get; set; } = "";
        public BannerPosition Position { get; set; } = BannerPosition.BottomCenter;
        public Color Background { get; set; } = Color.Clear;
        public bool Visible { get; set; }

        private MediationFormatEvents Events => EventsOf(Advert.Format);

        private MediationAdInfo Info => new(Advert.UnitId, Advert.Format.ToString(), TestNetworkName, Placement, TestRevenue);

        private static void Later(Action action) => EngineLoop.Context.Post(_ => action(), null);

        public void Loaded() => Later(() =>
        {
            Events.RaiseLoaded(Info);
            if (Advert.Format == AdFormat.Banner && Visible) Advert.Show();
        });

        public void LoadFailed(int code, string message) => Later(() => Events.RaiseLoadFailed(Advert.UnitId, Error(code, message)));

        public void Displayed() => Later(() =>
        {
            var info = Info;
            if (Advert.Format != AdFormat.Banner) Events.RaiseDisplayed(info);
            Events.RaiseRevenuePaid(info);
            GameAnalyticsSdk.ReportImpression(info.NetworkName, info.AdUnitIdentifier, info.AdFormat, info.Revenue);
        });

        public void DisplayFailed(int code, string message) => Later(() => Events.RaiseDisplayFailed(Error(code, message), Info));

        public void Clicked() => Later(() => Events.RaiseClicked(Info));

        public void Hidden() => Later(() =>
        {
            if (Advert.Format == AdFormat.Banner) Visible = false;
            Events.RaiseHidden(Info);
        });

        public void RewardEarned() => Later(() => Events.RaiseRewardReceived(new MediationReward("coins", 1), Info));

        private static MediationErrorInfo Error(int code, string message) => new(code switch
        {
            TestAdErrors.NoFill => MediationErrorCode.NoFill,
            TestAdErrors.NetworkError => MediationErrorCode.NetworkError,
            TestAdErrors.NotReady => MediationErrorCode.NotReady,
            TestAdErrors.AlreadyShowing => MediationErrorCode.AlreadyShowing,
            _ => MediationErrorCode.Unspecified,
        }, message);
    }
}
