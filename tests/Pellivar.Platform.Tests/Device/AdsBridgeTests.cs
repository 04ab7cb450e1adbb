using Pellivar.Engine.Timing;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform.Tests.Device;

public sealed class AdsBridgeTests : PlatformTest
{
    private JavaObject Activity()
    {
        using var player = new JavaClass(AndroidDevice.PlayerClassName);
        return player.GetStatic<JavaObject>("currentActivity")!;
    }

    /// <summary>getInstance, Init(activity), SetCallback(proxy): the set-up every advert object gets.</summary>
    private JavaObject SetUp(string className, RecordingAdsCallback callback)
    {
        using var cls = new JavaClass(className);
        var ad = cls.CallStatic<JavaObject>("getInstance")!;
        ad.Call("Init", Activity());
        ad.Call("SetCallback", callback);
        return ad;
    }

    [Fact]
    public void Initialisation_reports_all_four_steps_in_order_on_the_bridge_thread()
    {
        Install();
        var init = new RecordingInitCallback();
        using var manager = new JavaClass(OverseasAdsBridge.ManagerClass);
        manager.CallStatic("SetCallback", init);
        manager.CallStatic("InitSdkByActivity", Activity(), "app-1", "sys-1", "chan-1");
        WaitForBridge();

        Assert.Equal(["onStrategyInitComplete", "onMixAdInitComplete", "onChannelInitComplete", "onInitComplete"], init.Names);
        Assert.All(init.Threads, t => Assert.Equal(AndroidDevice.AdsBridgeThread!.ManagedThreadId, t));
        Assert.DoesNotContain(MainThreadId, init.Threads);
        Assert.Equal(["app-1", "sys-1", "chan-1"], JavaBridge.CallsTo("InitSdkByActivity").Single().Arguments.Skip(1));
    }

    [Fact]
    public void The_ads_back_end_start_up_runs_with_its_late_set_up_on_the_bridge_thread()
    {
        // Lockstep holds the bridge until the first frame, so the set-up below is complete before any callback, as with a real load delay.
        Options.LockstepThreads = true;
        Install();
        var activity = Activity();
        using var application = activity.Call<JavaObject>("getApplication");
        JavaObject Instance(string name)
        {
            using var cls = new JavaClass(name);
            return cls.CallStatic<JavaObject>("getInstance")!;
        }
        var splash = Instance(OverseasAdsBridge.AppOpenClass);
        var splashCalls = new RecordingAdsCallback();
        var bannerCalls = new RecordingAdsCallback();
        var init = new LateSetUp(() =>
        {
            splash.Call("Init", activity);
            splash.Call("SetPosId", "open-1");
            splash.Call("reqAppOpenAd");
            splash.Call("resumeReqAppOpenAd");
            var banner = Instance(OverseasAdsBridge.BannerClass);
            banner.Call("Init", activity);
            banner.Call("SetCallback", bannerCalls);
            banner.Call("reqTemplateAd", "banner-1");
        });
        using var manager = new JavaClass(OverseasAdsBridge.ManagerClass);
        manager.CallStatic("SetCallback", init);
        manager.CallStatic("InitSdkByActivity", activity, "app", "sys", "chan");
        splash.Call("SetCallback", splashCalls);
        var interstitialCalls = new RecordingAdsCallback();
        var interstitial = Instance(OverseasAdsBridge.InterstitialClass);
        interstitial.Call("Init", activity);
        interstitial.Call("SetCallback", interstitialCalls);
        interstitial.Call("reqInterstitialAd", "inter-1");
        Frames(3);

        Assert.Equal(["onAdLoaded", "onAdExpose"], splashCalls.Names);
        Assert.Equal(["onAdLoaded", "onAdExpose"], bannerCalls.Names);
        Assert.Equal(["onAdLoaded"], interstitialCalls.Names);
        Assert.Equal("open-1", TestAdScreen.Current!.Advert.UnitId);
        Assert.Equal("banner-1", TestAdScreen.Banner!.UnitId);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
        Assert.All(JavaBridge.CallsTo("reqTemplateAd"), c => Assert.False(c.OnMainThread));
    }

    [Fact]
    public void An_interstitial_loads_shows_over_frozen_time_counts_down_and_reloads_after_closing()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = SetUp(OverseasAdsBridge.InterstitialClass, callback);
        ad.Call("reqInterstitialAd", "inter-1");
        WaitForBridge();
        Assert.Equal(["onAdLoaded"], callback.Names);

        ad.Call("showInterstitialAd");
        WaitForBridge();
        var card = TestAdScreen.Current!;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Engine.Audio.AudioListener.pause);
        Assert.Equal("inter-1", card.Advert.UnitId);

        Frames(60);
        Assert.False(card.Close());
        Frames(125);
        Assert.True(card.CanClose);
        card.Click();
        Assert.True(card.Close());
        Settle();

        Assert.Equal(["onAdLoaded", "onAdExpose", "onAdClick", "onAdDismissed", "onAdLoaded"], callback.Names);
        Assert.DoesNotContain(MainThreadId, callback.Threads);
        Assert.Null(TestAdScreen.Current);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Engine.Audio.AudioListener.pause);
    }

    [Fact]
    public void In_lockstep_callbacks_come_on_the_bridge_thread_in_the_frame_their_delay_ends()
    {
        Options.LockstepThreads = true;
        Options.AdLoadDelaySeconds = 0.5;
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = SetUp(OverseasAdsBridge.InterstitialClass, callback);
        ad.Call("reqInterstitialAd", "inter-1");
        Frames(28);
        Assert.Empty(callback.Names);
        Frames(4);
        Assert.Equal(["onAdLoaded"], callback.Names);

        ad.Call("showInterstitialAd");
        Frames(1);
        Assert.Equal(["onAdLoaded", "onAdExpose"], callback.Names);
        Assert.Equal(33, callback.Frames[1]);
        Assert.InRange(callback.Frames[0], 29, 31);
        Assert.All(callback.Threads, t => Assert.Equal(AndroidDevice.AdsBridgeThread!.ManagedThreadId, t));
    }

    [Theory]
    [InlineData(true, false, "3 No fill")]
    [InlineData(false, true, "2 Network error")]
    public void The_fill_switches_turn_loads_into_errors(bool noFill, bool loadError, string error)
    {
        Options.AdsNoFill = noFill;
        Options.AdsLoadError = loadError;
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = SetUp(OverseasAdsBridge.RewardedClass, callback);
        ad.Call("reqRewardAd", "reward-1");
        WaitForBridge();

        Assert.Equal(["onAdError"], callback.Names);
        Assert.Equal(error, callback.Details.Single());
        Assert.False(ad.Call<bool>("isReady"));
    }

    [Fact]
    public void A_rewarded_advert_is_ready_once_loaded_and_a_show_without_one_is_an_error()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = SetUp(OverseasAdsBridge.RewardedClass, callback);
        ad.Call("showRewardAd");
        WaitForBridge();
        Assert.Equal($"{TestAdErrors.NotReady} no advert is loaded", callback.Details.Single());

        ad.Call("reqRewardAd", "reward-1");
        WaitForBridge();
        Assert.True(ad.Call<bool>("isReady"));
        ad.Call("showRewardAd");
        WaitForBridge();
        Assert.Equal(["onAdError", "onAdLoaded", "onAdExpose"], callback.Names);
        Assert.False(ad.Call<bool>("isReady"));
    }

    [Fact]
    public void A_banner_request_shows_the_strip_once_it_loads()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = SetUp(OverseasAdsBridge.BannerClass, callback);
        ad.Call("reqTemplateAd", "banner-1");
        Settle();

        Assert.Equal(["onAdLoaded", "onAdExpose"], callback.Names);
        Assert.Equal("banner-1", TestAdScreen.Banner!.UnitId);
        Assert.Null(TestAdScreen.Current);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_launch_app_open_request_shows_when_loaded_and_a_resume_without_an_advert_only_loads()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = SetUp(OverseasAdsBridge.AppOpenClass, callback);
        ad.Call("SetPosId", "open-1");
        ad.Call("resumeShowAppOpenAd");
        WaitForBridge();
        Frames(1);
        Assert.Null(TestAdScreen.Current);

        ad.Call("reqAppOpenAd");
        Settle();
        Assert.Equal("open-1", TestAdScreen.Current!.Advert.UnitId);
        Assert.Equal(["onAdLoaded", "onAdExpose"], callback.Names);
    }

    [Fact]
    public void A_return_to_the_game_shows_the_next_app_open_advert_only_after_the_interval()
    {
        Options.AppOpenIntervalSeconds = 30;
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = SetUp(OverseasAdsBridge.AppOpenClass, callback);
        ad.Call("reqAppOpenAd");
        Settle();
        Frames(200);
        Assert.True(TestAdScreen.Current!.Close());
        Settle();

        ad.Call("resumeShowAppOpenAd");
        Settle();
        Assert.Null(TestAdScreen.Current);
        Frames(30 * 60);
        ad.Call("resumeShowAppOpenAd");
        Settle();
        Assert.NotNull(TestAdScreen.Current);
        Assert.Equal(["onAdLoaded", "onAdExpose", "onAdDismissed", "onAdLoaded", "onAdExpose"], callback.Names);
    }

    [Fact]
    public void A_callback_of_another_interface_is_refused_like_a_failed_cast()
    {
        Install();
        using var cls = new JavaClass(OverseasAdsBridge.InterstitialClass);
        using var ad = cls.CallStatic<JavaObject>("getInstance")!;
        var e = Assert.Throws<JavaException>(() => ad.Call("SetCallback", new RecordingInitCallback()));
        Assert.Equal("java.lang.ClassCastException", e.JavaClassName);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_later_callbacks_still_arrive()
    {
        Install();
        var callback = new ThrowingOnLoad();
        using var cls = new JavaClass(OverseasAdsBridge.InterstitialClass);
        using var ad = cls.CallStatic<JavaObject>("getInstance")!;
        ad.Call("SetCallback", callback);
        ad.Call("reqInterstitialAd", "inter-1");
        WaitForBridge();
        ad.Call("showInterstitialAd");
        WaitForBridge();

        Assert.True(callback.Exposed);
        Assert.True(LogLines.Contains("callback com.fennacle.admob.overseasadsbridge.Interface.AdsCallback.onAdLoaded threw InvalidOperationException: boom"));
    }

    /// <summary>Runs the late set-up when the bridge reports that it is initialised, as the back-end does.</summary>
    private sealed class LateSetUp(Action initComplete) : JavaProxy(OverseasAdsBridge.InitCallbackInterface)
    {
        public void onStrategyInitComplete() { }
        public void onMixAdInitComplete() { }
        public void onChannelInitComplete(int i, JavaObject channelAppInfoData) { }
        public void onInitComplete() => initComplete();
    }

    private sealed class ThrowingOnLoad() : JavaProxy(OverseasAdsBridge.AdsCallbackInterface)
    {
        public volatile bool Exposed;
        public void onAdLoaded() => throw new InvalidOperationException("boom");
        public void onAdExpose() => Exposed = true;
    }
}
