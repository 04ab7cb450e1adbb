/*
 * Turns the mediation SDK's events for app-open, interstitial, rewarded and banner adverts into
 * game actions, analytics events and attribution events. Each Subscribe method hooks one format
 * with lambdas, so running one twice would make its handlers act twice per event. For the
 * full-screen formats, Displayed freezes time and sound and Hidden restores them and requests the
 * next advert. Paid impressions of all four formats end in ReportRevenue. Interstitial and
 * rewarded loads share retryAttempt, so a successful load of either sets it back to zero for both.
 */
using Pellivar.Engine.Logging;
using Pellivar.Game.Analytics;
using Pellivar.Platform.Attribution;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Mediation;

namespace Pellivar.Game.Ads;

/// <summary>The mediation SDK's notifications, per advert format, and the revenue record each paid impression becomes.</summary>
public sealed partial class MAXAdsManager
{
    private const string RevenueSource = "applovin_max_sdk";

    private void SubscribeAppOpen()
    {
        var appOpen = MediationSdk.AppOpen;
        // Also runs for the load that Hidden requests below, not just for the first one.
        appOpen.Loaded += (_, _) => ShowAdIfReady();
        // Recorded under the interstitial type; the "OpenApp" placement is what tells it apart
        // from a real interstitial failure.
        appOpen.LoadFailed += (_, _) => AdEvent(AdAction.FailedShow, AdType.Interstitial, "OpenApp");
        appOpen.Displayed += (_, _) => StopTime();
        appOpen.Hidden += (_, _) =>
        {
            Attribution("Ad_complete");
            ResetTime();
            MediationSdk.LoadAppOpenAd(openScreenAppId);
        };
        appOpen.RevenuePaid += (_, info) => ReportRevenue(info);
    }

    private void SubscribeInterstitial()
    {
        var interstitial = MediationSdk.Interstitial;
        interstitial.Loaded += (_, _) =>
        {
            Log.Info("开始加载插页广告");
            retryAttempt = 0;
        };
        interstitial.LoadFailed += (_, error) =>
        {
            AdEvent(AdAction.FailedShow, AdType.Interstitial, "Interstitial");
            Log.Info("加载插页广告失败" + error.Message);
            RetryLoad(nameof(LoadInterstitial));
        };
        interstitial.Displayed += (_, _) =>
        {
            AdEvent(AdAction.Show, AdType.Interstitial, "Interstitial");
            Attribution("Ad_show");
            StopTime();
        };
        interstitial.Clicked += (_, _) =>
        {
            AdEvent(AdAction.Clicked, AdType.Interstitial, "Interstitial");
            Attribution("Ad_click");
        };
        interstitial.DisplayFailed += (_, error, _) =>
        {
            AdEvent(AdAction.FailedShow, AdType.Interstitial, "Interstitial");
            Log.Info("播放插页广告失败" + error.Code);
            // Time is stopped only in Displayed, so a failed display has nothing to restore and
            // just asks for a replacement.
            LoadInterstitial();
        };
        interstitial.Hidden += (_, _) =>
        {
            Log.Info("关闭插页广告");
            ResetTime();
            LoadInterstitial();
            Attribution("Ad_complete");
            // Runs last, so scene listeners find time and sound restored and the next load already
            // requested, even if one of them throws.
            onCloseInterstitial.Invoke();
        };
        interstitial.RevenuePaid += (_, info) => ReportRevenue(info);
    }

    private void SubscribeRewarded()
    {
        var rewarded = MediationSdk.Rewarded;
        rewarded.Loaded += (_, _) => retryAttempt = 0;
        rewarded.LoadFailed += (_, _) => RetryLoad(nameof(LoadRewardedAd));
        rewarded.Displayed += (_, _) =>
        {
            // The placement is looked up when the event arrives, so it follows the rewardType of
            // the latest ShowRewardAds call.
            AdEvent(AdAction.Show, AdType.RewardedVideo, GetGAPlacementByRewardType());
            Attribution("Ad_show");
            StopTime();
        };
        rewarded.DisplayFailed += (_, _, _) =>
        {
            AdEvent(AdAction.FailedShow, AdType.RewardedVideo, GetGAPlacementByRewardType());
            LoadRewardedAd();
        };
        rewarded.Clicked += (_, _) =>
        {
            AdEvent(AdAction.Clicked, AdType.RewardedVideo, GetGAPlacementByRewardType());
            Attribution("Ad_click");
        };
        // Closing grants nothing; the reward comes from RewardReceived alone.
        rewarded.Hidden += (_, _) =>
        {
            ResetTime();
            LoadRewardedAd();
        };
        rewarded.RewardReceived += (_, _, _) =>
        {
            ProcessGetReward(rewardType);
            Attribution("Ad_complete");
        };
        rewarded.RevenuePaid += (_, info) => ReportRevenue(info);
    }

    private void SubscribeBanner()
    {
        var banner = MediationSdk.Banner;
        // Banners have no Displayed handler here, so each completed load counts as a show.
        banner.Loaded += (_, _) =>
        {
            AdEvent(AdAction.Show, AdType.Banner, "Banner");
            Attribution("Ad_show");
        };
        banner.LoadFailed += (unit, _) =>
        {
            AdEvent(AdAction.FailedShow, AdType.Banner, "Banner");
            Log.Info("Load Banner Failed! " + unit);
        };
        banner.Clicked += (_, _) =>
        {
            AdEvent(AdAction.Clicked, AdType.Banner, "Banner");
            Attribution("Ad_click");
        };
        banner.RevenuePaid += (_, info) =>
        {
            // A paid impression marks a banner refresh: with the panel's clock at 30.2, "30.2__"
            // joins the history on its next Update. Without a panel, revenue is still reported.
            DebugPanel()?.setBannerTime();
            ReportRevenue(info);
        };
    }

    private static void Attribution(string eventName) => AdjustManager.Instance.SendEvent(eventName);

    /// <summary>One paid impression becomes an ad-revenue record of the attribution SDK, in US dollars.</summary>
    private static void ReportRevenue(MediationAdInfo info)
    {
        var record = new AdRevenueRecord(RevenueSource)
        {
            adRevenueNetwork = info.NetworkName,
            adRevenueUnit = info.AdUnitIdentifier,
            adRevenuePlacement = info.Placement,
        };
        // The amount is passed on unscaled, so 0.01 is recorded as one cent.
        record.SetRevenue(info.Revenue, "USD");
        AttributionSdk.TrackAdRevenue(record);
    }
}
