using Pellivar.Engine.Core;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Platform;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Mediation;
using Pellivar.Platform.TestAds;

namespace Pellivar.Game.Tests.Ads;

/// <summary>
/// A fresh engine with the stand-ins installed in lockstep (the mediation SDK answers in the next
/// frame), and the mediation back-end started beside the main-thread queue and a countdown panel.
/// </summary>
public abstract class MediationBackEndTest : EngineTest
{
    protected PlatformOptions Options { get; } = new() { AdLoadDelaySeconds = 0, AdCloseCountdownSeconds = 0, LockstepThreads = true };

    /// <summary>The scene's "CountDown" object: its first child is the panel with a fill (child 0) and a label (child 1's child 1).</summary>
    protected static GameObject CountDownScene(out Image fill, out Text label)
    {
        var holder = new GameObject("CountDown", rect: true);
        var panel = new GameObject("Panel", rect: true);
        panel.transform.SetParent(holder.transform, false);
        panel.SetActive(false);
        var fillObject = new GameObject("Fill", rect: true);
        fillObject.transform.SetParent(panel.transform, false);
        fill = fillObject.AddComponent<Image>();
        var frame = new GameObject("Frame", rect: true);
        frame.transform.SetParent(panel.transform, false);
        new GameObject("Icon", rect: true).transform.SetParent(frame.transform, false);
        var labelObject = new GameObject("Seconds", rect: true);
        labelObject.transform.SetParent(frame.transform, false);
        label = labelObject.AddComponent<Text>();
        return panel;
    }

    /// <summary>Installs the stand-ins and starts the mediation back-end with its SDK; unless kept, the launch app-open advert is declined.</summary>
    protected MAXAdsManager StartMediation(bool keepLaunchAdvert = false)
    {
        PlatformServices.Install(Options);
        new GameObject("ThreadedCallbackManager").AddComponent<ThreadedCallbackManager>();
        var holder = new GameObject("MAXAdsManager");
        holder.SetActive(false);
        var ads = holder.AddComponent<MAXAdsManager>();
        ads.SDK_KEY_STR = "test-key";
        ads.openScreenAppId = "open-1";
        ads.interstitialAdsAppId = "inter-1";
        ads.bannerAppid = "banner-1";
        ads.rewardedAppId = "reward-1";
        holder.AddComponent<MediationSdkStarter>();
        holder.SetActive(true);
        if (!keepLaunchAdvert) ads.NotShowOpenAd();
        Frames(3);
        return ads;
    }

    /// <summary>The mediation SDK's calls named <paramref name="call"/> so far.</summary>
    protected static int Calls(string call) => SdkEventLog.EntriesOf(MediationSdk.SdkName, call).Count;

    /// <summary>The full-screen test advert on screen; fails when there is none.</summary>
    protected static FullScreenAdSession Card() => TestAdScreen.Current ?? throw new Xunit.Sdk.XunitException("no full-screen advert is on screen");
}
