using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Game.Analytics;
using Pellivar.Platform.Device;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Java;
using VantrelDravo.Analytics;
using static VantrelDravo.Analytics.VantrelGameAnalyticsManager;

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
public sealed class OverseasAdsManager : BaseAdsManager
{
    public static OverseasAdsManager? instance;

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

    /// <summary>
    /// Main thread, once: starts the bridge and asks for the first interstitial and rewarded advert;
    /// the app-open advert and the banner follow when the bridge reports its start-up. A failing
    /// step ends the start-up there, with an error.
    /// </summary>
    public override void InitSDK()
    {
        lock (_startUpGate) StartBridge();
    }

    private void StartBridge()
    {
        try
        {
            Log.Info("overseaSdk init ");
            admanagerClass = new JavaClass(packageName + adsManager);
            interstitialClass = new JavaClass(adsPackageName + interstitialad);
            rewardedClass = new JavaClass(adsPackageName + rewardedAd);
            bannerClass = new JavaClass(adsPackageName + bannerAd);
            splashClass = new JavaClass(adsPackageName + openScreenAd);

            // Without an activity the bridge cannot start; the start-up ends here rather than hand it a null.
            activity = GetActivity() ?? throw new InvalidOperationException("there is no Android activity to start the ads bridge with");
            application = activity.Call<JavaObject>("getApplication");

            var initCallback = new OverSeaAdsSdkInitCallBack { initComplete = OnBridgeStarted };
            admanagerClass.CallStatic("SetCallback", initCallback);
            admanagerClass.CallStatic("InitSdkByActivity", activity, appid, systemId, channelId);

            interstitialObject = interstitialClass.CallStatic<JavaObject>("getInstance");
            rewardedObject = rewardedClass.CallStatic<JavaObject>("getInstance");
            splashObject = splashClass.CallStatic<JavaObject>("getInstance");

            Required(splashObject, "app-open").Call("SetCallback", Handlers(AdType.Video, () => "OpenApp", AdFormat.AppOpen, "OpenApp"));

            var interstitial = Required(interstitialObject, "interstitial");
            interstitial.Call("Init", activity);
            Log.Info("interstitialObject Init");
            interstitial.Call("SetCallback", Handlers(AdType.Interstitial, () => "Interstitial", AdFormat.Interstitial, "Interstitial"));
            Log.Info("interstitialObject SetCallback");
            interstitial.Call("reqInterstitialAd", interstitialId);
            Log.Info("interstitialObject reqInterstitialAd");

            var rewarded = Required(rewardedObject, "rewarded");
            rewarded.Call("Init", activity);
            rewarded.Call("SetCallback", Handlers(AdType.RewardedVideo, GetGAPlacementByRewardType, AdFormat.Rewarded, "Rewarded", QueueReward));
            rewarded.Call("reqRewardAd", rewardId);

            _showsAppOpenOnFocus = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "ads bridge start-up stopped; adverts stay unavailable");
        }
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

    /// <summary>Bridge thread, when the bridge reports its start-up: sets up the app-open advert and the banner.</summary>
    private void OnBridgeStarted()
    {
        lock (_startUpGate) SetUpAppOpenAndBanner();
    }

    private void SetUpAppOpenAndBanner()
    {
        Log.Info("SDK Inited");
        var splash = Required(splashObject, "app-open");
        splash.Call("Init", activity);
        Log.Info("splashObject,activity");
        splash.Call("SetPosId", openScreenId);
        Log.Info("SetPosId,openScreenId");
        splash.Call("reqAppOpenAd");
        isSplashInited = true;
        splash.Call("resumeReqAppOpenAd");

        var handlers = Handlers(AdType.Banner, () => "Banner", AdFormat.Banner, "Banner");
        var banner = Required(Required(bannerClass, "banner").CallStatic<JavaObject>("getInstance"), "banner");
        bannerObject = banner;
        Log.Info("banner getInstance");
        banner.Call("Init", activity);
        Log.Info("banner Init");
        banner.Call("SetCallback", handlers);
        Log.Info("banner SetCallback");
        banner.Call("reqTemplateAd", bannerId);
        Log.Info("banner reqTemplateAd");
    }

    /// <summary>
    /// The handlers of one advert: each notification sends its ad event; an exposure also sends the
    /// impression report and then runs <paramref name="afterExposure"/>. They run on the bridge's thread.
    /// </summary>
    private OverSeaAdsCallBack Handlers(AdType adType, Func<string> placement, AdFormat format, string impressionPlacement, Action? afterExposure = null) => new()
    {
        AdLoadCallBack = () => AdEvent(AdAction.Loaded, adType, placement()),
        adExposeCallBack = () =>
        {
            AdEvent(AdAction.Show, adType, placement());
            VantrelGameAnalyticsManager.Instance.TrackAdExposeRevenue(AdSDK.VANTREL, format, impressionPlacement, 0, Currency.USD);
            afterExposure?.Invoke();
        },
        AdClickCallBack = () =>
        {
            AdEvent(AdAction.Clicked, adType, placement());
            Log.Info("AdClick");
        },
        adErrorCallBack = (_, _) => AdEvent(AdAction.FailedShow, adType, placement()),
        AdDismissedCallBack = () => Log.Info("AdDismissed"),
    };

    private void AdEvent(AdAction action, AdType adType, string placement) => GameAnalyticsSdk.NewAdEvent(action, adType, GaSdkName, placement);

    /// <summary>Bridge thread: the reward of the last request runs on the main thread in the next frame.</summary>
    private void QueueReward()
    {
        if (rewardCallback is { } reward) ThreadedCallbackManager.AddCallback(reward);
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

    private static T Required<T>(T? handle, string advert) where T : class =>
        handle ?? throw new InvalidOperationException($"the ads bridge gave no {advert} advert class or object");

    private static string TextOf(JavaObject? handle) => handle?.ToString() ?? "";
}
