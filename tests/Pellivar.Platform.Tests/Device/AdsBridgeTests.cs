/*
 * Exercises the ads bridge through the same Java class and object calls that the game makes, and
 * checks callbacks, test advert cards, time scale, sound and the event log. A call is made on the
 * test thread, the bridge answers on its own thread through a recording callback, and a card
 * appears on TestAdScreen. Options must be set before Install. WaitForBridge lets the bridge
 * answer, Frames moves the game and its countdowns on, and Settle is used where both threads have
 * work to finish. In lockstep mode the bridge advances only with frames, so tests there count
 * frames instead of waiting.
 */
using Pellivar.Engine.Timing;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform.Tests.Device;

public sealed class AdsBridgeTests : PlatformTest
{
    [Fact]
    public void Initialisation_reports_all_four_steps_in_order_on_the_bridge_thread()
    {
        Install();
        var init = new RecordingInitCallback();
        using var manager = new JavaClass(OverseasAdsBridge.ManagerClass);
        // The callback is registered before start-up begins, so that not even the first step can
        // be missed.
        manager.CallStatic("SetCallback", init);
        manager.CallStatic("InitSdkByActivity", Activity(), "app-1", "sys-1", "chan-1");
        WaitForBridge();

        Assert.Equal(["onStrategyInitComplete", "onMixAdInitComplete", "onChannelInitComplete", "onInitComplete"], init.Names);
        Assert.All(init.Threads, t => Assert.Equal(AndroidDevice.AdsBridgeThread!.ManagedThreadId, t));
        Assert.DoesNotContain(MainThreadId, init.Threads);
        // The first argument is the activity, which is skipped so that only the three ids are
        // compared.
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
        // The app-open object is fetched on the main thread but set up inside the late callback,
        // so calls to it come from two threads.
        var splash = Instance(OverseasAdsBridge.AppOpenClass);
        var splashCalls = new RecordingAdsCallback();
        var bannerCalls = new RecordingAdsCallback();
        // This action runs inside onInitComplete, so the calls in it are made from the bridge
        // thread while start-up is being reported.
        var init = new LateSetUp(() =>
        {
            splash.Call("Init", activity);
            splash.Call("SetPosId", "open-1");
            // No id is passed here; the request uses the one given to SetPosId, which is why the
            // card's unit is open-1.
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
        // It is set after InitSdkByActivity but before any frame runs, so lockstep guarantees it
        // is in place when the late set-up makes its request.
        splash.Call("SetCallback", splashCalls);
        var interstitialCalls = new RecordingAdsCallback();
        var interstitial = Instance(OverseasAdsBridge.InterstitialClass);
        interstitial.Call("Init", activity);
        interstitial.Call("SetCallback", interstitialCalls);
        interstitial.Call("reqInterstitialAd", "inter-1");
        Frames(3);

        Assert.Equal(["onAdLoaded", "onAdExpose"], splashCalls.Names);
        Assert.Equal(["onAdLoaded", "onAdExpose"], bannerCalls.Names);
        // An interstitial waits for an explicit show call, while the app-open advert and the
        // banner appear as soon as they load.
        Assert.Equal(["onAdLoaded"], interstitialCalls.Names);
        Assert.Equal("open-1", TestAdScreen.Current!.Advert.UnitId);
        Assert.Equal("banner-1", TestAdScreen.Banner!.UnitId);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
        // Proves that the banner request really came from the bridge thread and was not moved to
        // the main thread.
        Assert.All(JavaBridge.CallsTo("reqTemplateAd"), c => Assert.False(c.OnMainThread));
    }

    [Fact]
    public void An_interstitial_loads_shows_over_frozen_time_counts_down_and_reloads_after_closing()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.InterstitialClass, callback);
        ad.Call("reqInterstitialAd", "inter-1");
        WaitForBridge();
        Assert.Equal(["onAdLoaded"], callback.Names);

        // Remembered so that closing is checked against the earlier sound state and not against an
        // assumed false.
        var soundPausedBefore = Engine.Audio.AudioListener.pause;
        ad.Call("showInterstitialAd");
        WaitForBridge();
        var card = TestAdScreen.Current!;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Engine.Audio.AudioListener.pause);
        Assert.Equal("inter-1", card.Advert.UnitId);

        // The countdown lasts 3 seconds, or 180 frames. After 60 the card refuses to close; after
        // 60 + 125 = 185 it may. It runs on although the time scale is 0.
        Frames(60);
        Assert.False(card.Close());
        Frames(125);
        Assert.True(card.CanClose);
        card.Click();
        Assert.True(card.Close());
        Settle();

        // The last onAdLoaded has no request of its own in this test: dismissing the advert loads
        // the next one.
        Assert.Equal(["onAdLoaded", "onAdExpose", "onAdClick", "onAdDismissed", "onAdLoaded"], callback.Names);
        Assert.DoesNotContain(MainThreadId, callback.Threads);
        Assert.Null(TestAdScreen.Current);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(soundPausedBefore, Engine.Audio.AudioListener.pause);
    }

    [Fact]
    public void In_lockstep_callbacks_come_on_the_bridge_thread_in_the_frame_their_delay_ends()
    {
        Options.LockstepThreads = true;
        Options.AdLoadDelaySeconds = 0.5;
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.InterstitialClass, callback);
        ad.Call("reqInterstitialAd", "inter-1");
        // Half a second is 30 frames, so 28 is just too early and 28 + 4 = 32 is past the end,
        // leaving a small margin on both sides.
        Frames(28);
        Assert.Empty(callback.Names);
        Frames(4);
        Assert.Equal(["onAdLoaded"], callback.Names);

        ad.Call("showInterstitialAd");
        Frames(1);
        Assert.Equal(["onAdLoaded", "onAdExpose"], callback.Names);
        // 28 + 4 + 1 = 33: the show is reported in the very next frame.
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
        using var ad = BridgeAdvert(OverseasAdsBridge.RewardedClass, callback);
        ad.Call("reqRewardAd", "reward-1");
        WaitForBridge();

        // The failure is reported once; no automatic retry adds a second error.
        Assert.Equal(["onAdError"], callback.Names);
        Assert.Equal(error, callback.Details.Single());
        Assert.False(ad.Call<bool>("isReady"));
    }

    [Fact]
    public void A_rewarded_advert_is_ready_once_loaded_and_a_show_without_one_is_an_error()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.RewardedClass, callback);
        ad.Call("showRewardAd");
        WaitForBridge();
        // The show call itself does not throw; the error comes back through the callback.
        Assert.Equal($"{TestAdErrors.NotReady} no advert is loaded", callback.Details.Single());

        ad.Call("reqRewardAd", "reward-1");
        WaitForBridge();
        Assert.True(ad.Call<bool>("isReady"));
        ad.Call("showRewardAd");
        WaitForBridge();
        Assert.Equal(["onAdError", "onAdLoaded", "onAdExpose"], callback.Names);
        // Showing uses up the loaded advert, so readiness drops at once, before the card is
        // closed.
        Assert.False(ad.Call<bool>("isReady"));
    }

    [Fact]
    public void A_banner_request_shows_the_strip_once_it_loads()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.BannerClass, callback);
        ad.Call("reqTemplateAd", "banner-1");
        Settle();

        Assert.Equal(["onAdLoaded", "onAdExpose"], callback.Names);
        Assert.Equal("banner-1", TestAdScreen.Banner!.UnitId);
        // A banner is kept apart from full-screen cards: it leaves Current empty and does not stop
        // time.
        Assert.Null(TestAdScreen.Current);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_launch_app_open_request_shows_when_loaded_and_a_resume_without_an_advert_only_loads()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.AppOpenClass, callback);
        ad.Call("SetPosId", "open-1");
        ad.Call("resumeShowAppOpenAd");
        WaitForBridge();
        // The extra frame gives a wrongly shown card the chance to appear before the check.
        Frames(1);
        Assert.Null(TestAdScreen.Current);

        ad.Call("reqAppOpenAd");
        Settle();
        Assert.Equal("open-1", TestAdScreen.Current!.Advert.UnitId);
        // The earlier resume call and this request together produce a single onAdLoaded, and only
        // the request leads to a show.
        Assert.Equal(["onAdLoaded", "onAdExpose"], callback.Names);
    }

    [Fact]
    public void A_return_to_the_game_shows_the_next_app_open_advert_only_after_the_interval()
    {
        Options.AppOpenIntervalSeconds = 30;
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.AppOpenClass, callback);
        ad.Call("reqAppOpenAd");
        Settle();
        // 200 frames outlast the 180-frame countdown, so Close is accepted.
        Frames(200);
        Assert.True(TestAdScreen.Current!.Close());
        Settle();

        // Hardly any time has passed since the first show, so this return falls inside the
        // 30-second interval and shows nothing.
        ad.Call("resumeShowAppOpenAd");
        Settle();
        Assert.Null(TestAdScreen.Current);
        // 30 seconds at 60 frames each; together with the frames already run this is past the
        // interval.
        Frames(30 * 60);
        ad.Call("resumeShowAppOpenAd");
        Settle();
        Assert.NotNull(TestAdScreen.Current);
        // The second onAdLoaded is the automatic reload after the dismissal, and the later return
        // shows that advert. The refused return adds no entry.
        Assert.Equal(["onAdLoaded", "onAdExpose", "onAdDismissed", "onAdLoaded", "onAdExpose"], callback.Names);
    }

    [Fact]
    public void A_callback_of_another_interface_is_refused_like_a_failed_cast()
    {
        Install();
        using var cls = new JavaClass(OverseasAdsBridge.InterstitialClass);
        using var ad = cls.CallStatic<JavaObject>("getInstance")!;
        // The init callback implements a different Java interface, so it is rejected when it is
        // set and not later when an event is due.
        var e = Assert.Throws<JavaException>(() => ad.Call("SetCallback", new RecordingInitCallback()));
        Assert.Equal("java.lang.ClassCastException", e.JavaClassName);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_later_callbacks_still_arrive()
    {
        Install();
        var callback = new ThrowingOnLoad();
        using var ad = BridgeAdvert(OverseasAdsBridge.InterstitialClass, callback);
        ad.Call("reqInterstitialAd", "inter-1");
        WaitForBridge();
        // The show comes after the failed onAdLoaded, so onAdExpose can arrive only if the bridge
        // thread survived the exception and the advert still counts as loaded.
        ad.Call("showInterstitialAd");
        WaitForBridge();

        Assert.True(callback.Exposed);
        Assert.True(LogLines.Contains("callback com.fennacle.admob.overseasadsbridge.Interface.AdsCallback.onAdLoaded threw InvalidOperationException: boom"));
    }

    [Fact]
    public void In_a_run_nobody_plays_a_card_closes_by_itself_once_its_countdown_ends()
    {
        Options.AdsCloseByThemselves = true;
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.InterstitialClass, callback);
        ad.Call("reqInterstitialAd", "inter-1");
        WaitForBridge();
        ad.Call("showInterstitialAd");
        WaitForBridge();
        Assert.Equal(0f, Time.timeScale);

        // 178 frames end just before the 180-frame countdown does; 3 more make 181 and take it
        // past the end.
        Frames(3 * 60 - 2);
        Assert.NotNull(TestAdScreen.Current);
        Frames(3);
        Settle();

        Assert.Null(TestAdScreen.Current);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("onAdDismissed", callback.Names);
    }

    [Fact]
    public void The_start_up_and_every_accepted_advert_call_are_in_the_event_log_with_the_advert_and_its_placement()
    {
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.RewardedClass, callback);
        ad.Call("reqRewardAd", "reward-1");
        WaitForBridge();
        ad.Call<bool>("isReady");
        ad.Call("showRewardAd");
        WaitForBridge();

        var lines = SdkEventLog.EntriesOf(OverseasAdsBridge.SdkName);
        // BridgeAdvert makes the first two calls. Its SetCallback is not logged, so it is missing
        // from this list.
        Assert.Equal(["InitSdkByActivity", "Init", "reqRewardAd", "isReady", "showRewardAd"], lines.Select(l => l.Call));
        Assert.Equal("app sys chan", $"{lines[0].Arg("appId")} {lines[0].Arg("systemId")} {lines[0].Arg("channelId")}");
        Assert.StartsWith(AndroidDevice.ActivityClassName, lines[0].Arg("activity"));
        Assert.All(lines.Skip(1), l => Assert.Equal("rewarded", l.Arg("advert")));
        // Init knows no placement yet and logs an empty one. isReady and showRewardAd take no id,
        // so they log the one remembered from the request.
        Assert.Equal(["", "reward-1", "reward-1", "reward-1"], lines.Skip(1).Select(l => l.Arg("placement")!));
        Assert.Equal("true", lines[3].Arg("ready"));
    }

    /// <summary>
    /// The first string selects an arm of the switch in the test below and the second is the Java
    /// exception it must raise.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "no activity for InitSdkByActivity", "java.lang.NullPointerException" },
        { "no activity for Init", "java.lang.NullPointerException" },
        { "no activity for OpenDebugPlane", "java.lang.NullPointerException" },
        { "a request before Init", "java.lang.IllegalStateException" },
        { "a request before SetCallback", "java.lang.IllegalStateException" },
        { "a readiness query before Init", "java.lang.IllegalStateException" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Calls_a_device_would_refuse_throw_as_the_Java_library_does(string call, string javaException)
    {
        Install();
        using var manager = new JavaClass(OverseasAdsBridge.ManagerClass);
        using var cls = new JavaClass(OverseasAdsBridge.InterstitialClass);
        using var ad = cls.CallStatic<JavaObject>("getInstance")!;
        // The last arm is the default and serves the readiness query, so a new row in Refusals
        // needs its own arm or it will silently run that query. [null] passes one null argument; a
        // bare null would be taken as the whole argument array.
        Action act = call switch
        {
            "no activity for InitSdkByActivity" => () => manager.CallStatic("InitSdkByActivity", null, "app", "sys", "chan"),
            "no activity for Init" => () => ad.Call("Init", [null]),
            "no activity for OpenDebugPlane" => () => manager.CallStatic("OpenDebugPlane", [null]),
            "a request before Init" => () => { ad.Call("SetCallback", new RecordingAdsCallback()); ad.Call("reqInterstitialAd", "inter-1"); },
            "a request before SetCallback" => () => { ad.Call("Init", Activity()); ad.Call("reqInterstitialAd", "inter-1"); },
            _ => () => RewardedWithoutInit().Call<bool>("isReady"),
        };

        Assert.Equal(javaException, Assert.Throws<JavaException>(act).JavaClassName);
        // A refused call must leave no trace: start-up has not begun, and the log may hold only an
        // Init that was accepted before the refusal.
        Assert.False(AndroidDevice.AdsBridge!.InitialisationStarted);
        Assert.DoesNotContain(SdkEventLog.EntriesOf(OverseasAdsBridge.SdkName), l => l.Call != "Init");
    }

    private static JavaObject RewardedWithoutInit()
    {
        // Only the class wrapper is disposed here. The returned object stays usable and has
        // deliberately had no Init call.
        using var cls = new JavaClass(OverseasAdsBridge.RewardedClass);
        return cls.CallStatic<JavaObject>("getInstance")!;
    }

    [Fact]
    public void A_show_before_the_bridge_has_finished_starting_fails_through_the_callback()
    {
        // Lockstep keeps the bridge from finishing its start-up until frames run, so the show call
        // below reliably comes too early.
        Options.LockstepThreads = true;
        Install();
        var callback = new RecordingAdsCallback();
        using var ad = BridgeAdvert(OverseasAdsBridge.InterstitialClass, callback);
        ad.Call("showInterstitialAd");
        Frames(2);

        // Unlike a missing Init, which throws, an unfinished start-up is reported as an ordinary
        // advert error.
        Assert.Equal($"{OverseasAdsBridge.NotInitialisedError} the ads SDK has not finished initialising", Assert.Single(callback.Details));
        Assert.Null(TestAdScreen.Current);
    }

    /// <summary>Runs the late set-up when the bridge reports that it is initialised, as the back-end does.</summary>
    private sealed class LateSetUp(Action initComplete) : JavaProxy(OverseasAdsBridge.InitCallbackInterface)
    {
        public void onStrategyInitComplete() { }
        public void onMixAdInitComplete() { }
        public void onChannelInitComplete(int i, JavaObject channelAppInfoData) { }
        /// <summary>
        /// This is the last of the four start-up steps, so the action runs after the other three
        /// have been reported.
        /// </summary>
        public void onInitComplete() => initComplete();
    }

    /// <summary>
    /// Fails on the first advert event and records the second, to show that one exception does not
    /// stop later callbacks.
    /// </summary>
    private sealed class ThrowingOnLoad() : JavaProxy(OverseasAdsBridge.AdsCallbackInterface)
    {
        /// <summary>
        /// Written on the bridge thread and read by the test thread, hence volatile.
        /// </summary>
        public volatile bool Exposed;
        public void onAdLoaded() => throw new InvalidOperationException("boom");
        public void onAdExpose() => Exposed = true;
    }
}
