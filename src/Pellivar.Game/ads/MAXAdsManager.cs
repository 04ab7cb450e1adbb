using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Timing;
using Pellivar.Game.Analytics;
using Pellivar.Game.Common;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Mediation;

namespace Pellivar.Game.Ads;

/// <summary>
/// The ad back-end over the ad mediation SDK: an app-open advert at launch and on every return to
/// the game, a banner at the bottom, interstitials paced by a loop timer, rewarded adverts, and a
/// forced-interstitial countdown for testers. Every advert event goes to game analytics and the
/// attribution layer; full-screen adverts freeze game time and sound. Its own <see cref="InitSDK"/>
/// starts nothing: the back-end works only once <see cref="HandleSdkInitialized"/> has run, which
/// whoever starts the SDK subscribes. Everything runs on the main thread (the SDK raises its
/// notifications there).
/// </summary>
public sealed partial class MAXAdsManager : BaseAdsManager
{
    /// <summary>The mediation SDK key; a setting of the scene.</summary>
    public string SDK_KEY_STR = "";

    public string openScreenAppId = "";
    public string interstitialAdsAppId = "";
    public string bannerAppid = "";
    public string rewardedAppId = "";

    /// <summary>Seconds of the loop cool-down; follows <see cref="BaseAdsManager.INTER_ADS"/> as soon as the loop timer runs.</summary>
    public float LoopInterstitialCD = 40f;

    /// <summary>Root page the connectivity check asks; empty means the local stand-in of a public web site.</summary>
    public string internetCheckUrl = "";

    private bool canOpenAd = true;
    private bool appopened;
    private bool noBanner = true;
    private bool _startLoopInterstitialAds;
    private float _loopInterstitialTimer;
    private int retryAttempt;

    public override string GaSdkName => "applovin";

    /// <summary>Seconds since the last normal interstitial, as the loop timer counts them.</summary>
    public float LoopInterstitialTimer => _loopInterstitialTimer;

    /// <summary>Consecutive interstitial and rewarded load failures.</summary>
    public int RetryAttempt => retryAttempt;

    /// <summary>Whether an app-open advert may be shown now.</summary>
    public bool CanOpenAd => canOpenAd;

    /// <summary>Starts nothing: the SDK is started, and <see cref="HandleSdkInitialized"/> subscribed, from outside.</summary>
    public override void InitSDK() { }

    /// <summary>Main thread, before the first frame: the base hand-off, impression revenue to game analytics, the countdown panel.</summary>
    public override void Start()
    {
        base.Start();
        GameAnalyticsSdk.SubscribeMediationImpressions();
        GetCountDown();
    }

    public override void Update() => ProcessLoopInterstitial();

    public override void OnDestroy()
    {
        base.OnDestroy();
        SceneManager.sceneLoaded -= ShowBannerAfterSceneLoad;
    }

    /// <summary>Main thread, once the mediation SDK has started: subscribes every advert's handlers and asks for the first adverts.</summary>
    public void HandleSdkInitialized(MediationSdkConfiguration sdkConfiguration)
    {
        Log.Info(GaSdkName + " SDK Init Success!");
        SubscribeAppOpen();
        MediationSdk.LoadAppOpenAd(openScreenAppId);
        SubscribeInterstitial();
        LoadInterstitial();
        StartLoopInterstitial();
        SubscribeRewarded();
        LoadRewardedAd();
        InitializeBannerAds();
        CloudDependencies.Check();
    }

    private void InitializeBannerAds()
    {
        MediationSdk.CreateBanner(bannerAppid, BannerPosition.BottomCenter);
        MediationSdk.SetBannerBackgroundColor(bannerAppid, new Engine.Mathematics.Color(0f, 0f, 0f, 1f));
        SubscribeBanner();
        MediationSdk.HideBanner(bannerAppid);
        SceneManager.sceneLoaded += ShowBannerAfterSceneLoad;
        Log.Info("InitializeBannerAds Success!");
    }

    private void ShowBannerAfterSceneLoad(Scene scene) => DelayProcessor.DelayProcess(5f, () =>
    {
        if (noBanner) MediationSdk.ShowBanner(bannerAppid);
        DebugPanel()?.setBannerTime();
        Log.Info("Show Banner Success!");
    });

    /// <summary>Lets the banner stay away after scene loads. The name is the reverse of the effect: the banner is hidden.</summary>
    public override void ShowBanner()
    {
        noBanner = false;
        MediationSdk.HideBanner(bannerAppid);
    }

    /// <summary>Shows the banner again after every scene load. The name is the reverse of the effect: the banner is shown.</summary>
    public override void HideBanner()
    {
        noBanner = true;
        MediationSdk.ShowBanner(bannerAppid);
    }

    /// <summary>Shows the app-open advert when one may be shown and is loaded; either way, none is wanted after this.</summary>
    public void ShowAdIfReady()
    {
        Log.Info("App Open Show");
        if (canOpenAd && MediationSdk.IsAppOpenAdReady(openScreenAppId))
        {
            MediationSdk.ShowAppOpenAd(openScreenAppId, "", "");
            AdEvent(AdAction.Show, AdType.Interstitial, "OpenApp");
            AdjustManager.Instance.SendEvent("Ad_show");
        }
        NotShowOpenAd();
    }

    public override void NotShowOpenAd()
    {
        canOpenAd = false;
        appopened = true;
    }

    /// <summary>Main thread: a return from the background, once the launch decision is taken, shows an app-open advert if one is loaded.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (paused || !appopened) return;
        Log.Info("App Open Show1111");
        canOpenAd = true;
        ShowAdIfReady();
        Log.Info(paused ? "True" : "False");
    }

    public void LoadInterstitial() => MediationSdk.LoadInterstitial(interstitialAdsAppId);

    /// <summary>Shows an interstitial at once, without asking whether one is loaded.</summary>
    protected override void ShowInterstitial() => MediationSdk.ShowInterstitial(interstitialAdsAppId, "", "");

    public void StartLoopInterstitial()
    {
        _loopInterstitialTimer = 0f;
        _startLoopInterstitialAds = true;
    }

    public void ResetLoopInterstitial() => _loopInterstitialTimer = 0f;

    /// <summary>Main thread, every frame while started: follows the remote cool-down (restarting on a change) and counts game time.</summary>
    public void ProcessLoopInterstitial()
    {
        if (_startLoopInterstitialAds) AdvanceLoopTimer(ref LoopInterstitialCD, ref _loopInterstitialTimer);
    }

    /// <summary>The game's request for a paced interstitial: shown only once more than the cool-down has passed since the last.</summary>
    public override void ShowNormalInterstitial()
    {
        if (_loopInterstitialTimer <= LoopInterstitialCD) return;
        _loopInterstitialTimer = 0f;
        ShowInterstitial();
        DebugPanel()?.setInterTime();
    }

    public void LoadRewardedAd() => MediationSdk.LoadRewardedAd(rewardedAppId);

    public override bool RewardedAdsIsReady()
    {
        Log.Info("Reward PlacementId:" + rewardedAppId);
        return MediationSdk.IsRewardedAdReady(rewardedAppId);
    }

    /// <summary>
    /// Restarts an enabled forced countdown from zero, then shows the rewarded advert when one is
    /// ready; without one nothing is shown and the reward is not granted.
    /// </summary>
    public override void PlayerRewardAds()
    {
        if (crunning) StopForceInterstitialByReward();
        if (resetforce) ShowForceInterstitial();
        var ready = RewardedAdsIsReady();
        if (ready) MediationSdk.ShowRewardedAd(rewardedAppId, "", "");
        Log.Info("Reward is Loaded? :" + (ready ? "True" : "False") + " " + rewardType);
        Log.Info("Show reward ads success!" + rewardType);
    }

    /// <summary>The reward was earned: the reward action runs on the main thread in the next frame.</summary>
    public void ProcessGetReward(RewardType reward)
    {
        if (reward != RewardType.Null && rewardCallback is { } callback) ThreadedCallbackManager.AddCallback(callback);
        _loopInterstitialTimer = 0f;
        rewardType = RewardType.Null;
    }

    /// <summary>A routine, run by the engine once per frame, that hands <paramref name="syncResult"/> whether the network answers.</summary>
    public System.Collections.IEnumerator CheckInternetConnection(Action<bool> syncResult) =>
        ConnectivityProbe.Check(internetCheckUrl.Length > 0 ? internetCheckUrl : Platform.Network.LocalWebSite.Url, syncResult);

    /// <summary>Counts one more load failure and asks again, by name, after 2, 4, 8, 16, 32 and then 64 seconds.</summary>
    private void RetryLoad(string loadOperation)
    {
        retryAttempt++;
        Invoke(loadOperation, RetryDelay(retryAttempt));
    }

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    private static DebugManager? DebugPanel() => IsAlive(DebugManager.instance) ? DebugManager.instance : null;

    private void AdEvent(AdAction action, AdType adType, string placement) => GameAnalyticsSdk.NewAdEvent(action, adType, GaSdkName, placement);

    private static string Plain(float value) => value.ToString(CultureInfo.InvariantCulture);
}
