/*
 * Checks the mediation SDK from its start through loading and showing adverts to revenue, and the
 * attribution calls that go to the event log. Work such as LoadInterstitial is done on the SDK's
 * own thread and its events come back on the main thread in a frame, so SettleMediation waits for
 * the first and runs the second. Listen turns a format's events into short texts in _heard, which
 * lets a test compare the whole sequence at once. Start has to come before the loads, and Listen
 * before the load whose events it should catch.
 */
using Pellivar.Engine.Mathematics;
using Pellivar.Platform.Attribution;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Mediation;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform.Tests.Mediation;

public sealed class MediationSdkTests : PlatformTest
{
    private readonly List<string> _heard = [];

    public MediationSdkTests() => Install();

    /// <summary>
    /// The handler is added before InitializeSdk so that it cannot miss the event. The flag turns
    /// true only once SettleMediation has run the frames that deliver it.
    /// </summary>
    private void Start()
    {
        MediationSdk.SetSdkKey("test-key");
        var initialised = false;
        MediationSdk.Initialized += c => initialised = c.IsSuccessfullyInitialized;
        MediationSdk.InitializeSdk();
        SettleMediation();
        Assert.True(initialised);
    }

    private static void SettleMediation()
    {
        // One round is not enough when a handler that runs in a frame gives the SDK thread new
        // work, whose answer then needs another frame.
        for (var i = 0; i < 3; i++)
        {
            // Thread is null when the SDK was never started, and that counts as settled.
            Assert.True(MediationSdk.Thread?.WaitIdle(BridgeTimeout) ?? true, "the mediation thread did not settle");
            Frames(1);
        }
    }

    /// <summary>
    /// The entries stand in the order the events were raised, and the format name in front tells
    /// one kind of advert from another. The list needs no lock, because the events arrive on the
    /// main thread.
    /// </summary>
    private void Listen(string format, MediationFormatEvents events)
    {
        events.Loaded += (unit, _) => _heard.Add($"{format} loaded {unit}");
        events.LoadFailed += (unit, e) => _heard.Add($"{format} load failed {unit} {e.Code}");
        events.Displayed += (unit, _) => _heard.Add($"{format} displayed {unit}");
        events.DisplayFailed += (unit, e, _) => _heard.Add($"{format} display failed {unit} {e.Code}");
        events.Clicked += (unit, _) => _heard.Add($"{format} clicked {unit}");
        events.Hidden += (unit, _) => _heard.Add($"{format} hidden {unit}");
        events.RevenuePaid += (unit, info) => _heard.Add($"{format} revenue {unit} {info.Revenue} {info.NetworkName}");
        events.RewardReceived += (unit, _, _) => _heard.Add($"{format} reward {unit}");
    }

    [Fact]
    public void Without_a_key_the_sdk_stays_idle_and_loads_nothing()
    {
        MediationSdk.InitializeSdk();
        MediationSdk.LoadInterstitial("inter-1");
        // Five frames give a load that should not have started the time to show itself.
        Frames(5);

        Assert.False(MediationSdk.IsInitialized);
        Assert.Null(MediationSdk.Thread);
        Assert.False(MediationSdk.IsInterstitialReady("inter-1"));
        Assert.True(LogLines.Contains("no SDK key was set"));
    }

    [Fact]
    public void A_rewarded_advert_runs_load_display_revenue_reward_hidden_on_the_main_thread()
    {
        Start();
        Listen("rewarded", MediationSdk.Rewarded);
        GameAnalyticsSdk.Initialize();
        GameAnalyticsSdk.SubscribeMediationImpressions();
        // A set keeps each thread id once, so a single entry equal to MainThreadId means both
        // handlers ran there.
        var threads = new HashSet<int>();
        MediationSdk.Rewarded.Hidden += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        MediationSdk.Rewarded.Loaded += (_, _) => threads.Add(Environment.CurrentManagedThreadId);

        MediationSdk.LoadRewardedAd("reward-1");
        SettleMediation();
        Assert.True(MediationSdk.IsRewardedAdReady("reward-1"));
        MediationSdk.ShowRewardedAd("reward-1");
        SettleMediation();
        // The advert is on the screen now, and game time must still run at its normal speed.
        Assert.Equal(1f, Engine.Timing.Time.timeScale);
        // The advert has to run for a while before Close succeeds and the reward is earned. 181
        // frames are one more than three seconds at 60 frames to the second.
        Frames(181);
        Assert.True(TestAdScreen.Current!.Close());
        SettleMediation();

        // Revenue follows the display, and the reward comes before hidden, so a handler for hidden
        // can already know whether the player earned it.
        Assert.Equal([
            "rewarded loaded reward-1", "rewarded displayed reward-1", $"rewarded revenue reward-1 {MediationSdk.TestRevenue} {MediationSdk.TestNetworkName}",
            "rewarded reward reward-1", "rewarded hidden reward-1",
        ], _heard);
        Assert.Equal([MainThreadId], threads);
        // The subscription made above turns one shown advert into one impression entry, no more.
        Assert.Single(SdkEventLog.EntriesOf(GameAnalyticsSdk.SdkName, "impression"));
    }

    [Theory]
    [InlineData(true, false, "NoFill")]
    [InlineData(false, true, "NetworkError")]
    public void The_fill_switches_fail_loads(bool noFill, bool loadError, string code)
    {
        Options.AdsNoFill = noFill;
        Options.AdsLoadError = loadError;
        Start();
        Listen("interstitial", MediationSdk.Interstitial);
        MediationSdk.LoadInterstitial("inter-1");
        SettleMediation();
        // Shown although the load failed. Both switches then lead to the same NotReady error, and
        // only the code of the failed load differs.
        MediationSdk.ShowInterstitial("inter-1");
        SettleMediation();

        Assert.Equal([$"interstitial load failed inter-1 {code}", "interstitial display failed inter-1 NotReady"], _heard);
    }

    [Fact]
    public void A_banner_is_created_hidden_and_appears_when_shown()
    {
        Start();
        Listen("banner", MediationSdk.Banner);
        MediationSdk.CreateBanner("banner-1", BannerPosition.BottomCenter);
        MediationSdk.SetBannerBackgroundColor("banner-1", Color.Black);
        // Hidden before SettleMediation lets the load's events through, so the banner loads but
        // must not appear on the screen.
        MediationSdk.HideBanner("banner-1");
        SettleMediation();
        Assert.Null(TestAdScreen.Banner);

        MediationSdk.ShowBanner("banner-1");
        SettleMediation();
        Assert.Equal("banner-1", TestAdScreen.Banner!.UnitId);
        Assert.Equal(Color.Black, MediationSdk.GetBannerBackgroundColor("banner-1"));
        // The list also shows that a banner raises no displayed event, and that showing it does
        // not load it a second time.
        Assert.Equal(["banner loaded banner-1", $"banner revenue banner-1 {MediationSdk.TestRevenue} {MediationSdk.TestNetworkName}"], _heard);
    }

    [Fact]
    public void Attribution_events_and_ad_revenue_go_to_the_event_log_and_bad_tokens_are_refused()
    {
        // Start is not called here, because attribution writes to the event log without the
        // mediation SDK.
        AttributionSdk.TrackEvent(new AttributionEvent("ab12cd"));
        // "Login" is not accepted as a token the way "ab12cd" is. It leaves a log line but no
        // entry, so only one trackEvent is found below.
        AttributionSdk.TrackEvent(new AttributionEvent("Login"));
        var revenue = new AdRevenueRecord("applovin_max_sdk") { adRevenueNetwork = "net", adRevenueUnit = "unit", adRevenuePlacement = "place" };
        revenue.SetRevenue(0.0015, "USD");
        AttributionSdk.TrackAdRevenue(revenue);

        var events = SdkEventLog.EntriesOf(AttributionSdk.SdkName);
        Assert.Equal(["trackEvent", "trackAdRevenue"], events.Select(e => e.Call));
        Assert.Equal("ab12cd", events[0].Arg("eventToken"));
        Assert.Equal(["applovin_max_sdk", "0.0015", "USD", "net", "unit", "place"],
            new[] { "source", "revenue", "currency", "network", "adUnit", "placement" }.Select(k => events[1].Arg(k)));
        Assert.True(LogLines.Contains("event token \"Login\""));
    }
}
