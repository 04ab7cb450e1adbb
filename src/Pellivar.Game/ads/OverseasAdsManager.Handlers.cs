using Pellivar.Engine.Logging;
using Pellivar.Platform.GameAnalytics;
using VantrelDravo.Analytics;
using static VantrelDravo.Analytics.VantrelGameAnalyticsManager;

namespace Pellivar.Game.Ads;

/// <summary>
/// The bridge back-end's handlers, run on the bridge's thread: every notification becomes a
/// game-analytics ad event, every exposure an impression report, and an exposed rewarded advert
/// queues its reward for the main thread.
/// </summary>
public sealed partial class OverseasAdsManager
{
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
}
