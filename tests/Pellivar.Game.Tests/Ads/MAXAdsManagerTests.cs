/*
 * Tests the mediation back end against a simulated SDK: interstitial cool-down, load retries,
 * forced countdown, rewards, app-open advert, banner and connectivity check. Most tests call
 * StartMediation, step frames to pass game time, close the advert on screen through Card, and then
 * count SDK calls or read logged events. Showing an advert sets the time scale to zero until it
 * closes, and an earned reward passes through the main-thread queue, so a few frames are needed
 * after each Close before results can be read.
 */
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Game.Ads;
using Pellivar.Platform.Attribution;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Mediation;
using Pellivar.Platform.Network;
using Pellivar.Platform.TestAds;

namespace Pellivar.Game.Tests.Ads;

public sealed class MAXAdsManagerTests : MediationBackEndTest
{
    [Fact]
    public void WithoutTheSdkStartedTheBackEndLoadsNothingAndNeverShowsAnInterstitial()
    {
        PlatformServices();
        var ads = new GameObject("MAXAdsManager").AddComponent<MAXAdsManager>();
        // Forty seconds exceeds the 30-second cool-down, so it is the unstarted SDK, not the
        // timer's length, that holds the interstitial back.
        Frames(40 * 60);

        ads.ShowNormalInterstitial();

        Assert.Equal(0f, ads.LoopInterstitialTimer);
        Assert.Empty(SdkEventLog.EntriesOf(MediationSdk.SdkName));
    }

    [Fact]
    public void TheLoopTimerLetsOneInterstitialThroughAfterTheCoolDownAndRestartsWhenTheRemoteValueChanges()
    {
        var ads = StartMediation();
        Assert.Equal(30f, ads.LoopInterstitialCD);

        Frames(29 * 60);
        ads.ShowNormalInterstitial();
        Assert.Equal(0, Calls("showInterstitial"));

        // Adds just over a second to the 29 already waited, taking the timer past 30.
        Frames(62);
        ads.ShowNormalInterstitial();
        Assert.Equal(1, Calls("showInterstitial"));
        Frames(1);
        Card().Close();
        Frames(3);
        // Twenty seconds would be refused only if showing the advert had restarted the timer; a
        // timer still running from before would be far past 30.
        Frames(20 * 60);
        ads.ShowNormalInterstitial();
        Assert.Equal(1, Calls("showInterstitial"));

        BaseAdsManager.INTER_ADS = 45f;
        Frames(1);
        // The frame that notices the new interval also restarts the timer, which therefore holds
        // exactly one frame.
        Assert.Equal((45f, Frame), (ads.LoopInterstitialCD, ads.LoopInterstitialTimer));
    }

    /// <summary>
    /// One failure gives 2, three give 8 and six give 64. Nine would give 512 without the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    public void ALoadRetryWaitsTwoToThePowerOfTheFailuresCappedAtSixtyFourSeconds(int failures, float seconds) =>
        Assert.Equal(seconds, MAXAdsManager.RetryDelay(failures));

    [Fact]
    public void FailedLoadsOfBothFormatsShareOneBackOffAndASuccessfulLoadResetsIt()
    {
        // Set before the start so that even the first load of each format fails.
        Options.AdsNoFill = true;
        var ads = StartMediation();
        var loads = new List<float>();
        var seen = 0;
        for (var frame = 0; frame < 90 * 60; frame++)
        {
            var now = Calls("loadInterstitial") + Calls("loadRewardedAd");
            for (; seen < now; seen++) loads.Add(Time.time);
            Frames(1);
        }

        // Both load at start; each failure waits twice as long as the one before: 2, 4, 8, 16, 32, 64 s.
        float[] expected = [0, 0, 2, 4, 10, 20, 42, 84];
        // The failure count is shared. The two loads at 0 are failures 1 and 2, retried at 2 and
        // 4. Those are failures 3 and 4, retried at 2 + 8 = 10 and 4 + 16 = 20, then at 10 + 32 =
        // 42 and 20 + 64 = 84. The load at 42 is retried at 106, beyond the 90 seconds watched.
        Assert.Equal(expected.Length, loads.Count);
        for (var i = 0; i < expected.Length; i++) Assert.InRange(loads[i] - loads[0], expected[i] - 2 * Frame, expected[i] + 2 * Frame);

        Options.AdsNoFill = false;
        // Thirty more seconds reach past the retry due at 106, which now succeeds and clears the
        // count.
        Frames(30 * 60);
        Assert.Equal(0, ads.RetryAttempt);
    }

    [Fact]
    public void TheForcedCountdownShowsItsPanelForTheLastFiveSecondsThenAnInterstitialAndStartsAgain()
    {
        // The countdown objects must exist before the back end starts, since it looks them up
        // itself.
        var panel = CountDownScene(out var fill, out var label);
        var ads = StartMediation();
        Assert.Same(panel, ads.CountDownPanel);

        ads.ShowForceInterstitial();
        var start = Time.time;
        while (!panel.activeSelf) Frames(1);
        // The forced interval is 60 seconds by default and the panel covers the last five, hence
        // 55. Two frames of slack absorb rounding in the summed frame times.
        Assert.InRange(Time.time - start, 55f, 55f + 2 * Frame);
        Assert.Equal("5", label.text);
        Assert.InRange(fill.fillAmount, 0f, 0.01f);

        while (Calls("showInterstitial") == 0) Frames(1);
        Assert.InRange(Time.time - start, 59.9f, 59.9f + 2 * Frame);
        Assert.False(panel.activeSelf);
        Assert.True(ads.ForceCountdownRunning);
        // The second "Force Start" line shows that a new countdown began after the interstitial.
        // The cool-down timer is back at zero too, so a normal interstitial cannot follow straight
        // away.
        Assert.Equal(2, LogLines.Messages(Engine.Logging.LogLevel.Info).Count(m => m == "Force Start"));
        Assert.Equal(0f, ads.LoopInterstitialTimer);
    }

    [Fact]
    public void ARewardedRequestDuringTheCountdownHidesItsPanelAndStartsItAgainFromZero()
    {
        var panel = CountDownScene(out _, out _);
        var ads = StartMediation();
        ads.ShowForceInterstitial();
        // At 56 seconds the countdown is inside its last five, so the panel is up when the reward
        // is requested.
        Frames(56 * 60);
        Assert.True(panel.activeSelf);

        ads.ShowRewardAds(RewardType.GetSkin, () => { });
        Card().Close();
        Frames(3);

        Assert.False(panel.activeSelf);
        Assert.True(ads.ForceCountdownRunning && ads.ForceCountdownEnabled);
        // Fifty seconds after the restart the panel is still hidden, and at 56 it is back. A
        // countdown that had merely resumed would have ended long before.
        Frames(50 * 60);
        Assert.False(panel.activeSelf);
        Frames(6 * 60);
        Assert.True(panel.activeSelf);

        ads.StopForceInterstitial();
        Assert.False(panel.activeSelf || ads.ForceCountdownRunning || ads.ForceCountdownEnabled);
    }

    [Fact]
    public void AnEarnedRewardRunsThroughTheMainThreadQueueInTheNextFrameOverFrozenTime()
    {
        var ads = StartMediation();
        var grants = new List<int>();
        var mainThread = Environment.CurrentManagedThreadId;
        Assert.True(ads.RewardedAdsIsReady());

        // Stores the frame number of each grant, so the list proves both that it ran once and
        // when.
        ads.ShowRewardAds(RewardType.DoubleMoney, () => grants.Add(Time.frameCount));
        Frames(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.Equal(["Show", "RewardedVideo", "applovin", "Double_Money"], LastAdEvent());

        Card().Close();
        var closedIn = Time.frameCount;
        // The first frame after closing only queues the grant; the queue runs it in the following
        // one, giving closedIn + 2.
        Frames(1);
        Assert.Empty(grants);
        Assert.Equal(1, ThreadedCallbackManager.PendingCount);
        Frames(2);

        Assert.Equal([closedIn + 2], grants);
        Assert.Equal(RewardType.Null, BaseAdsManager.rewardType);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
        // One load at the start and one after the advert closed, so the next reward is already on
        // its way.
        Assert.Equal(2, Calls("loadRewardedAd"));
        var revenue = Assert.Single(SdkEventLog.EntriesOf(AttributionSdk.SdkName, "trackAdRevenue"), e => e.Arg("adUnit") == "reward-1");
        Assert.Equal(["applovin_max_sdk", "USD", MediationSdk.TestNetworkName], [revenue.Arg("source")!, revenue.Arg("currency")!, revenue.Arg("network")!]);
    }

    [Fact]
    public void ARewardEarnedWithNoTypeQueuesNothingButStillSendsTheCompletion()
    {
        var ads = StartMediation();
        ads.ShowRewardAds(RewardType.Null, () => Assert.Fail("granted without a reward type"));
        Frames(2);
        // Taken before closing, so that completions sent during start-up do not count towards the
        // result.
        var completions = Completions();

        Card().Close();
        Frames(3);

        Assert.Equal(0, ThreadedCallbackManager.PendingCount);
        Assert.Equal(completions + 1, Completions());
    }

    [Fact]
    public void ARewardedRequestWithNoAdvertReadyShowsNothingAndGrantsNothing()
    {
        Options.AdsNoFill = true;
        var ads = StartMediation();

        ads.ShowRewardAds(RewardType.GetSkin, () => Assert.Fail("granted without an advert"));
        Frames(3);

        Assert.Null(TestAdScreen.Current);
        Assert.Equal(0, Calls("showRewardedAd"));
        Assert.True(LogLines.Contains("Reward is Loaded? :False GetSkin"));
    }

    /// <summary>
    /// Counts attribution events carrying the ad-complete token, which is read from the same
    /// resource asset the game uses rather than copied here.
    /// </summary>
    private static int Completions()
    {
        var token = Engine.Assets.Resources.Require<Game.Analytics.AttributionTokens>(Game.Analytics.AttributionTokens.ResourcePath).adComplete;
        return SdkEventLog.EntriesOf(AttributionSdk.SdkName, "trackEvent").Count(e => e.Arg("eventToken") == token);
    }

    [Fact]
    public void AClosedInterstitialUnfreezesLoadsTheNextCompletesAndThenTellsTheSceneListeners()
    {
        var ads = StartMediation();
        var order = new List<string>();
        // Captures the load count and time scale at the moment the listener runs. Two loads and a
        // scale of 1 mean that the reload and the unfreeze both came earlier.
        ads.onCloseInterstitial.AddListener(() => order.Add($"listeners, {Calls("loadInterstitial")} loads, {Time.timeScale} scale"));
        Frames(31 * 60);

        ads.ShowNormalInterstitial();
        Frames(2);
        Assert.Equal(0f, Time.timeScale);
        Card().Close();
        Frames(2);

        Assert.Equal(["listeners, 2 loads, 1 scale"], order);
        Assert.True(LogLines.Contains("关闭插页广告"));
        Assert.Equal([["Show", "Interstitial", "applovin", "Interstitial"]], AdEvents().Where(e => e[3] == "Interstitial"));
    }

    [Fact]
    public void TheLaunchAppOpenAdvertShowsWhenItLoadsUnlessTheBootHasDeclinedItAndAgainOnAReturnToTheGame()
    {
        // The launch advert is left open here, so the card on screen is the app-open one.
        var ads = StartMediation(keepLaunchAdvert: true);

        Assert.Equal("open-1", Card().Advert.UnitId);
        Assert.False(ads.CanOpenAd);
        Card().Close();
        Frames(3);
        Assert.Equal(1f, Time.timeScale);

        // A pause followed by a resume stands for leaving the game and coming back, which must
        // bring the second app-open show.
        EngineLoop.NotifyPause(true);
        EngineLoop.NotifyPause(false);
        Frames(1);
        Assert.Equal(2, Calls("showAppOpenAd"));
    }

    [Fact]
    public void TheBannerComesBackFiveSecondsAfterEverySceneLoad()
    {
        var ads = StartMediation();
        Engine.Scenes.SceneManager.SetBuildList([new Engine.Scenes.CodeSceneSource("Level", _ => { })]);
        var shown = Calls("showBanner");

        Engine.Scenes.SceneManager.LoadScene(0);
        // Stops at 298 frames, just short of five seconds; the next four frames cross the mark.
        // Comparing with the count taken before the load leaves out banners shown at start-up.
        Frames(5 * 60 - 2);
        Assert.Equal(shown, Calls("showBanner"));
        Frames(4);

        Assert.Equal(shown + 1, Calls("showBanner"));
        Assert.True(LogLines.Contains("Show Banner Success!"));
        Assert.Same(ads, BaseAdsManager.INSTANCE);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("http://127.0.0.1:9/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    public void TheConnectivityCheckAsksTheConfiguredSiteAndCountsOnlyA200AsOnline(string address, bool online)
    {
        PlatformServices();
        var ads = new GameObject("MAXAdsManager").AddComponent<MAXAdsManager>();
        ads.internetCheckUrl = address;
        bool? result = null;

        ads.StartCoroutine(ads.CheckInternetConnection(r => result = r));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The request runs in real time while coroutines advance only with frames, so the loop
        // does both. If no answer comes within ten seconds, the result stays null and the
        // comparison fails.
        while (result is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            Frames(1);
        }

        Assert.Equal(online, result);
        Assert.StartsWith("http://127.0.0.1:", LocalWebSite.Url);
    }

    private void PlatformServices() => Platform.PlatformServices.Install(Options);

    /// <summary>
    /// Needs at least one logged ad event; on an empty log the index throws.
    /// </summary>
    private static string[] LastAdEvent() => AdEvents()[^1];

    private static string[][] AdEvents() =>
        SdkEventLog.EntriesOf(GameAnalyticsSdk.SdkName, "ad")
            .Select(e => new[] { e.Arg("action")!, e.Arg("adType")!, e.Arg("adSdkName")!, e.Arg("adPlacement")! }).ToArray();
}
