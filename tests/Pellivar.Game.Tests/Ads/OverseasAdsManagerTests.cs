/*
 * Drives the overseas advert back-end against a simulated Java bridge and checks both directions:
 * which bridge members the game calls, and what the game does when an advert's proxy reports back.
 * Plain cases begin with StartBackEnd, while those that must change the device or the timing
 * beforehand call Install and CreateBackEnd themselves. Notifications arrive on the bridge's
 * thread but rewards pass through ThreadedCallbackManager, so a test waits for the bridge first
 * and steps frames second. Results are read from JavaBridge's recorded calls, TestAdScreen, the
 * reported events and the log.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Game.Ads;
using Pellivar.Platform.Device;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Java;
using Pellivar.Platform.TestAds;

namespace Pellivar.Game.Tests.Ads;

public sealed class OverseasAdsManagerTests : BridgeDeviceTest
{
    [Fact]
    public void StartUpHandsTheBridgeTheSettingsAndEveryAdvertItsProxyWithTheLateSetUpOnTheBridgeThread()
    {
        var ads = StartBackEnd();

        Assert.Same(ads, BaseAdsManager.INSTANCE);
        Assert.Same(ads, OverseasAdsManager.instance);
        Assert.True(ads.IsSplashInited);
        var init = Assert.Single(JavaBridge.CallsTo("InitSdkByActivity"));
        Assert.Equal(AndroidDevice.ActivityClassName, ((JavaObject)init.Arguments[0]!).className);
        Assert.Equal(["app-1", "sys-1", "chan-1"], init.Arguments.Skip(1));
        // Collects the first argument, the advert unit, of each recorded call to one bridge
        // member, in call order.
        string[] Requests(string member) => JavaBridge.CallsTo(member).Select(c => (string)c.Arguments[0]!).ToArray();
        // Only the first interstitial and rewarded requests are compared, so later reloads do not
        // matter here; SetPosId and reqTemplateAd below must have been called exactly once.
        Assert.Equal("inter-1", Requests("reqInterstitialAd")[0]);
        Assert.Equal("reward-1", Requests("reqRewardAd")[0]);
        Assert.Equal(["open-1"], Requests("SetPosId"));
        Assert.Equal(["banner-1"], Requests("reqTemplateAd"));
        foreach (var className in new[] { OverseasAdsBridge.InterstitialClass, OverseasAdsBridge.RewardedClass, OverseasAdsBridge.AppOpenClass, OverseasAdsBridge.BannerClass })
            Assert.IsType<OverSeaAdsCallBack>(ProxyOf(className));
        // The late set-up has to run off the main thread. Assert.All accepts an empty sequence, so
        // this check relies on the two equalities above having found one call of each.
        Assert.All(JavaBridge.CallsTo("SetPosId").Concat(JavaBridge.CallsTo("reqTemplateAd")), c => Assert.False(c.OnMainThread));
        Assert.Equal("banner-1", TestAdScreen.Banner!.UnitId);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ARewardedAdvertIsGrantedAtExposureOnTheMainThreadInTheNextFrameAndOnlyOnceWhenClosedEarly()
    {
        var ads = StartBackEnd();
        var grants = new List<int>();
        // Marks where the start-up calls end, so that Skip(earlier) searches only what showing the
        // advert caused.
        var earlier = JavaBridge.Calls.Count;

        ads.ShowRewardAds(RewardType.DoubleMoney, () => grants.Add(Environment.CurrentManagedThreadId));
        WaitForBridge();

        var exposure = Assert.Single(JavaBridge.Calls.Skip(earlier), c => c is { Kind: JavaCallKind.ProxyCall, Member: "onAdExpose" });
        Assert.Equal(AndroidDevice.AdsBridgeThread!.ManagedThreadId, exposure.ThreadId);
        // No frame has been stepped yet: the exposure has been reported on the bridge thread, but
        // its grant is still the one action waiting in the queue.
        Assert.Empty(grants);
        Assert.Equal(1, ThreadedCallbackManager.PendingCount);
        Assert.Equal(["Show", "RewardedVideo", "VantrelSeasAds", "Double_Money"], Assert.Single(AdEvents()));
        Assert.Equal([Application.identifier, AdvertisingId, "0", "USD", "Rewarded", "Rewarded", "VANTREL"], Assert.Single(Impressions()));

        Frames(1);
        // Each grant records the thread it ran on, so this one comparison proves both that there
        // was a single grant and that it ran on the main thread.
        Assert.Equal([MainThreadId], grants);

        // The reward was already given at exposure, so closing the advert must leave the count at
        // one.
        Assert.True(TestAdScreen.Current!.Close());
        Settle();
        Assert.Single(grants);
        Assert.Equal(RewardType.DoubleMoney, BaseAdsManager.rewardType);
    }

    [Fact]
    public void EveryExposureGrantsTheStoredRewardAgainAndEveryInterstitialRequestReachesTheBridge()
    {
        var ads = StartBackEnd();
        var grants = 0;
        ads.ShowRewardAds(RewardType.GetSkin, () => grants++);
        WaitForBridge();
        TestAdScreen.Current!.Close();
        Settle();

        // PlayerRewardAds takes neither a reward type nor a callback, so this second exposure
        // reuses those stored by ShowRewardAds: grants goes from 1 to 2 and both Show events carry
        // Get_Skin.
        ads.PlayerRewardAds();
        Settle();
        Assert.Equal(2, grants);
        Assert.All(AdEvents().Where(e => e[0] == "Show"), e => Assert.Equal("Get_Skin", e[3]));
        TestAdScreen.Current!.Close();
        Settle();

        // The second request follows with no close or frame in between, and must still reach the
        // bridge rather than be dropped.
        ads.ShowNormalInterstitial();
        ads.ShowNormalInterstitial();
        Assert.Equal(2, JavaBridge.CallsTo("showInterstitialAd").Count);
    }

    /// <summary>
    /// Each row holds the proxy's class, the advert type, the placement, and the fifth and sixth
    /// impression fields joined by a comma. The rewarded placement is Get_Skin only because the
    /// test sets that reward type.
    /// </summary>
    public static TheoryData<string, string, string, string> Adverts => new()
    {
        { OverseasAdsBridge.AppOpenClass, "Video", "OpenApp", "App Open,OpenApp" },
        { OverseasAdsBridge.BannerClass, "Banner", "Banner", "Banner,Banner" },
        { OverseasAdsBridge.InterstitialClass, "Interstitial", "Interstitial", "Interstitial,Interstitial" },
        { OverseasAdsBridge.RewardedClass, "RewardedVideo", "Get_Skin", "Rewarded,Rewarded" },
    };

    [Theory]
    [MemberData(nameof(Adverts))]
    public void EveryNotificationBecomesAnAdEventAndAnExposureAnImpressionReport(string advertClass, string adType, string placement, string impression)
    {
        var ads = StartBackEnd();
        // No advert goes through ShowRewardAds here, so the reward type and callback that the
        // rewarded proxy uses are set by hand.
        BaseAdsManager.rewardType = RewardType.GetSkin;
        ads.rewardCallback = () => { };
        var proxy = ProxyOf(advertClass);

        // Six notifications give four ad events: onAdError becomes FailedShow, while onAdDismissed
        // and onAdClose add none. Only onAdExpose produces an impression.
        foreach (var (method, args) in new (string, object?[])[] { ("onAdLoaded", []), ("onAdExpose", []), ("onAdClick", []), ("onAdError", [3, "No fill"]), ("onAdDismissed", []), ("onAdClose", []) })
            proxy.Invoke(method, args);

        Assert.Equal(
            [["Loaded", adType, "VantrelSeasAds", placement], ["Show", adType, "VantrelSeasAds", placement],
             ["Clicked", adType, "VantrelSeasAds", placement], ["FailedShow", adType, "VantrelSeasAds", placement]],
            AdEvents());
        var report = Assert.Single(Impressions());
        Assert.Equal(impression, report[4] + "," + report[5]);
        Assert.Equal(["0", "USD", "VANTREL"], new[] { report[2], report[3], report[6] });
        Assert.True(LogLines.Contains("AdClick") && LogLines.Contains("AdDismissed"));
    }

    [Fact]
    public void AReturnToTheGameLetsTheBridgeShowAnAppOpenAdvertOnlyOnceTheBridgeHasStarted()
    {
        // In lockstep the start-up completes only when frames are stepped, so the first pause and
        // focus notices fall before the bridge is ready.
        Options.LockstepThreads = true;
        Install();
        CreateBackEnd();
        EngineLoop.NotifyPause(false);
        EngineLoop.NotifyFocus(true);
        Assert.Empty(JavaBridge.CallsTo("resumeShowAppOpenAd"));

        Frames(2);
        Assert.True(OverseasAdsManager.instance!.IsSplashInited);
        EngineLoop.NotifyPause(true);
        EngineLoop.NotifyFocus(false);
        Assert.Empty(JavaBridge.CallsTo("resumeShowAppOpenAd"));
        EngineLoop.NotifyPause(false);
        EngineLoop.NotifyFocus(true);

        // Leaving the game asked for nothing; the end of the pause and the regained focus each ask
        // once, which makes two.
        Assert.Equal(2, JavaBridge.CallsTo("resumeShowAppOpenAd").Count);
        Assert.True(LogLines.Contains("AppOpenAdActivity Resume: False") && LogLines.Contains("AppOpenAdActivity Focus: True"));
    }

    [Fact]
    public void ABridgeThatReportsItsStartUpAtOnceStillFindsTheAppOpenAdvertSetUp()
    {
        Install();
        Thread? reporter = null;
        JavaProxy? initCallback = null;
        // Registered after Install and before CreateBackEnd, so that the start-up's
        // InitSdkByActivity call runs the handler below.
        var manager = new SimulatedClass(OverseasAdsBridge.ManagerClass);
        manager.Statics
            .Method("SetCallback", [JavaTypes.Proxy], a => initCallback = (JavaProxy?)a[0])
            .Method("InitSdkByActivity", [JavaTypes.Object, JavaTypes.String, JavaTypes.String, JavaTypes.String], _ =>
            {
                reporter = new Thread(() =>
                {
                    // A bridge logs what its callback threw and carries on.
                    try { initCallback!.Invoke("onInitComplete", []); }
                    catch (Exception e) { Log.Error("callback threw: " + e.Message); }
                });
                // The report comes from another thread while InitSdkByActivity has not yet
                // returned. The join is bounded because the callback may have to wait for the
                // start-up, and running out of time here is no failure.
                reporter.Start();
                // Give the report every chance to overtake the rest of the start-up.
                reporter.Join(TimeSpan.FromMilliseconds(100));
            });
        JavaBridge.Register(manager);

        var ads = CreateBackEnd();
        // Waits for the callback to finish before its effects are read; a deadlock fails the test
        // after ten seconds instead of hanging the run.
        Assert.True(reporter!.Join(TimeSpan.FromSeconds(10)));

        Assert.True(ads.IsSplashInited);
        Assert.Equal(["open-1"], JavaBridge.CallsTo("SetPosId").Select(c => (string)c.Arguments[0]!));
        // The reporter thread turns an exception from the callback into an error line, so a log
        // without errors shows that the callback ran through.
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(nameof(AdsTest.ShoMediation), "OpenDebugPlane")]
    [InlineData(nameof(AdsTest.ShowInterstitial), "showInterstitialAd")]
    [InlineData(nameof(AdsTest.ShowBanner), "reqTemplateAd")]
    [InlineData(nameof(AdsTest.ShowOpenApp), "resumeShowAppOpenAd")]
    public void EachTestHarnessButtonReachesTheBridge(string button, string bridgeMember)
    {
        StartBackEnd();
        var harness = new GameObject("AdsTest").AddComponent<AdsTest>();
        // The start-up has already called some of these members, such as reqTemplateAd for the
        // banner, so only calls after this count belong to the button.
        var before = JavaBridge.CallsTo(bridgeMember).Count;

        typeof(AdsTest).GetMethod(button)!.Invoke(harness, null);

        var call = Assert.Single(JavaBridge.CallsTo(bridgeMember).Skip(before));
        Assert.True(call.OnMainThread);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASecondBackEndRemovesItselfAndLeavesTheFirstAsTheBridgeInstance()
    {
        var first = StartBackEnd();

        var second = CreateBackEnd();
        Frames(1);

        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, OverseasAdsManager.instance);
        // The second back-end must not start the bridge again, so the one start-up call is the
        // first's.
        Assert.Single(JavaBridge.CallsTo("InitSdkByActivity"));
    }

    [Fact]
    public void WithoutTheBridgeTheStartUpStopsWithAnErrorAndTheAdManagerStaysLiveAndQuiet()
    {
        // Install is left out on purpose, so the back-end starts with no bridge to call and each
        // entry point below must return without throwing.
        var ads = CreateBackEnd();
        var granted = false;

        Assert.False(ads.RewardedAdsIsReady());
        ads.ShowRewardAds(RewardType.DoubleMoney, () => granted = true);
        ads.ShowNormalInterstitial();
        ads.ShowBanner();
        ads.ShowOpenApp();
        Frames(2);

        Assert.Same(ads, BaseAdsManager.INSTANCE);
        Assert.False(granted);
        Assert.Contains(LogLines.Messages(LogLevel.Error), m => m.Contains("ads bridge start-up stopped", StringComparison.Ordinal));
        Assert.Contains(LogLines.Messages(LogLevel.Error), m => m.Contains("showRewardAd is not called", StringComparison.Ordinal));
        Assert.True(LogLines.Contains("Base Ads Manager Init Success!"));
    }

    [Fact]
    public void WithNoCurrentActivityTheStartUpEndsBeforeTheBridgeIsHandedANull()
    {
        Install();
        // Cleared after Install and before the back-end exists, so the start-up reads a null
        // activity.
        using (var player = new JavaClass(AndroidDevice.PlayerClassName)) player.SetStatic<JavaObject?>("currentActivity", null);

        CreateBackEnd();
        Frames(2);

        Assert.Empty(JavaBridge.CallsTo("InitSdkByActivity"));
        Assert.Empty(JavaBridge.CallsTo("Init"));
        var errors = LogLines.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("no Android activity was obtained", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("ads bridge start-up stopped", StringComparison.Ordinal));
        Assert.False(AndroidDevice.AdsBridge!.InitialisationStarted);
    }
}
