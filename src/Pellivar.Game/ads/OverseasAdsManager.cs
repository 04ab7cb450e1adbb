using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Game.Analytics;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;
using VantrelDravo.Analytics;

namespace Pellivar.Game.Ads;

/// <summary>
/// The ad back-end over the publisher's Android ads bridge. At start-up it initialises the bridge,
/// hands each advert object a callback proxy and asks for the first adverts; loading, app-open
/// timing and interstitial pacing are the bridge's business. Every request of the game goes to the
/// bridge. A rewarded advert earns its reward when it is exposed: the bridge reports that on its
/// own thread, and the reward action is queued for the main thread's next frame. Every bridge
/// notification becomes a game-analytics ad event, every exposure an impression report.
/// Operations run on the main thread; the proxy handlers on the bridge's thread.
/// </summary>
public sealed partial class OverseasAdsManager : BaseAdsManager
{
    private static readonly EngineLocal<OverseasAdsManager?> Live = new();
    public static OverseasAdsManager? instance { get => Live.Value; set => Live.Value = value; }

    public string appid = "";
    public string openScreenId = "";
    public string bannerId = "";
    public string interstitialId = "";
    public string rewardId = "";
    public string nativeId = "";
    public string systemId = "";
    public string channelId = "";

    public const string packageName = "com.fennacle.admob.overseasadsbridge";
    public const string adsPackageName = "com.fennacle.admob.overseasadsbridge.Ads";
    public const string adsManager = ".OverSeasAdsManager";
    public const string interstitialad = ".InterstitialAd";
    public const string rewardedAd = ".RewardedAd";
    public const string bannerAd = ".TemplateAds";
    public const string openScreenAd = ".AppOpenAd";

    /// <summary>Seconds of the loop cool-down; follows <see cref="BaseAdsManager.INTER_ADS"/> while the loop timer runs.</summary>
    public float LoopInterstitialCD = 40f;

    /// <summary>The engine's Java player class, whose static "currentActivity" is the game's activity.</summary>
    public string playerClassName = AndroidDevice.PlayerClassName;

    private JavaClass? admanagerClass;
    private JavaClass? interstitialClass;
    private JavaClass? rewardedClass;
    private JavaClass? bannerClass;
    private JavaClass? splashClass;

    // The banner and app-open objects are set up on the bridge's thread once it has started.
    private volatile JavaObject? interstitialObject;
    private volatile JavaObject? rewardedObject;
    private volatile JavaObject? bannerObject;
    private volatile JavaObject? splashObject;
    private volatile JavaObject? activity;
    private JavaObject? application;

    private bool _startLoopInterstitialAds;
    private float _loopInterstitialTimer;
    private volatile bool isSplashInited;
    private bool _showsAppOpenOnFocus;

    // Held by the start-up while it hands out the advert objects and proxies; the bridge may report
    // its own start-up before then, and its late set-up waits for them.
    private readonly object _startUpGate = new();

    public override string GaSdkName => "VantrelSeasAds";

    /// <summary>Whether the app-open advert has been set up and asked for (once the bridge reported its start-up).</summary>
    public bool IsSplashInited => isSplashInited;

    /// <summary>Main thread, on creation: the base start-up (which runs <see cref="InitSDK"/> on the live instance), then the live one becomes <see cref="instance"/>.</summary>
    public override void Awake()
    {
        Log.Info("AdManager Awake");
        // Exposures report to the publisher analytics from the bridge's thread, which cannot create it.
        _ = VantrelGameAnalyticsManager.Instance;
        base.Awake();
        // A duplicate has just removed itself and must not replace the live back-end.
        if (INSTANCE == this) instance = this;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    /// <summary>Main thread: whether the bridge holds a rewarded advert ready to show.</summary>
    public override bool RewardedAdsIsReady()
    {
        var rewarded = rewardedObject;
        if (rewarded is null) return false;
        try
        {
            return rewarded.Call<bool>("isReady");
        }
        catch (JavaException e)
        {
            Log.Error("ads bridge: isReady failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Main thread: asks the bridge to show its rewarded advert, ready or not; the reward follows an exposure.</summary>
    public override void PlayerRewardAds() => CallBridge(rewardedObject, "rewarded", "showRewardAd");

    /// <summary>Main thread: every request of the game asks the bridge to show; pacing is the bridge's.</summary>
    public override void ShowNormalInterstitial()
    {
        Log.Info("InterstitialAdActivity ShowNormalInterstitial");
        ShowInterstitial();
    }

    /// <summary>Main thread: asks the bridge for a banner. Reached through <see cref="instance"/>; the shared ad manager's ShowBanner does nothing here.</summary>
    public new void ShowBanner()
    {
        Log.Info("TemplateAdActivity  Show Banner");
        Log.Info("TemplateAdActivity  Show Banner1 " + TextOf(bannerObject));
        if (bannerObject is { } banner) CallBridge(banner, "banner", "reqTemplateAd", bannerId);
        Log.Info("TemplateAdActivity  Show Banner1  end" + TextOf(bannerObject));
    }

    /// <summary>Main thread: lets the bridge show an app-open advert as on a return to the game.</summary>
    public void ShowOpenApp()
    {
        Log.Info("AppOpenAdActivity Show  Open App");
        if (splashObject is not { } splash)
        {
            Log.Info("AppOpenAdActivity is null");
            return;
        }
        Log.Info("AppOpenAdActivity splashObject != null");
        CallBridge(splash, "app-open", "resumeShowAppOpenAd");
        Log.Info("AppOpenAdActivity resumeShowAppOpenAd");
    }

    /// <summary>The game's activity from the engine's player class; none, with an error, when it holds none.</summary>
    public JavaObject? GetActivity() => AndroidActivity.Current(playerClassName);

    public void StartLoopInterstitial()
    {
        _startLoopInterstitialAds = true;
        _loopInterstitialTimer = 0f;
    }

    /// <summary>Main thread, every frame: while started, counts game time against the loop cool-down.</summary>
    public void ProcessLoopInterstitial()
    {
        if (_startLoopInterstitialAds) AdvanceLoopTimer(ref LoopInterstitialCD, ref _loopInterstitialTimer);
    }

    public override void Update() => ProcessLoopInterstitial();

    /// <summary>Main thread: a return from the background lets the bridge show an app-open advert.</summary>
    public override void OnApplicationPause(bool paused)
    {
        Log.Info("AppOpenAdActivity Resume: " + (paused ? "True" : "False"));
        if (!paused) ResumeAppOpen();
    }

    /// <summary>Main thread: regaining focus, once the start-up got that far, lets the bridge show an app-open advert.</summary>
    public override void OnApplicationFocus(bool focused)
    {
        Log.Info("AppOpenAdActivity Focus: " + (focused ? "True" : "False"));
        if (focused && _showsAppOpenOnFocus) ResumeAppOpen();
    }

    protected override void ShowInterstitial()
    {
        Log.Info("InterstitialAdActivity Show Intersitial");
        CallBridge(interstitialObject, "interstitial", "showInterstitialAd");
    }

    private void ResumeAppOpen()
    {
        if (splashObject is { } splash && isSplashInited) CallBridge(splash, "app-open", "resumeShowAppOpenAd");
    }

    /// <summary>Calls the bridge from the main thread; an advert object that was never set, or a failing call, is an error and nothing more.</summary>
    private static void CallBridge(JavaObject? target, string advert, string method, params object?[] args)
    {
        if (target is null)
        {
            Log.Error($"ads bridge: no {advert} advert object (the bridge has not started); {method} is not called");
            return;
        }
        try
        {
            target.Call(method, args);
        }
        catch (JavaException e)
        {
            Log.Error($"ads bridge: {advert} {method} failed: {e.Message}");
        }
    }

    private static string TextOf(JavaObject? handle) => handle?.ToString() ?? "";
}
