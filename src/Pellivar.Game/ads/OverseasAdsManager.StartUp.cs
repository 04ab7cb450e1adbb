using Pellivar.Engine.Logging;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Java;
using static VantrelDravo.Analytics.VantrelGameAnalyticsManager;

namespace Pellivar.Game.Ads;

/// <summary>
/// The bridge back-end's start-up: on the main thread the bridge is started and the interstitial,
/// rewarded and app-open objects get their handlers and first requests; when the bridge reports
/// its start-up, on its own thread, the app-open advert and the banner follow.
/// </summary>
public sealed partial class OverseasAdsManager
{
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

    private static T Required<T>(T? handle, string advert) where T : class =>
        handle ?? throw new InvalidOperationException($"the ads bridge gave no {advert} advert class or object");
}
