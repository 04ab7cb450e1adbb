/*
 * Checks that nothing of one engine leaks into the next one or into one running beside it, be it
 * threads, a socket, device state or logs. InEngine brackets each test with EngineLoop.Initialize
 * and Shutdown and normally installs the platform in between. ShowInterstitial and StartMediation
 * bring the bridge threads to work, and ThreadOf reveals the managed thread behind a bridge so
 * that its end can be checked after shutdown. Statics such as JavaBridge and SdkEventLog answer
 * for the engine of the calling flow, so they are read inside the body that owns them.
 */
using System.Net.Sockets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Pellivar.Platform.CameraRig;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Haptics;
using Pellivar.Platform.Java;
using Pellivar.Platform.Mediation;
using Pellivar.Platform.Network;
using Pellivar.Platform.Overlay;
using Pellivar.Platform.Tests.Device;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform.Tests;

/// <summary>
/// Engines started one after another in one process, each with the stand-ins installed, as a host
/// runs them. Each engine runs and ends inside the test method, the flow it belongs to.
/// </summary>
public sealed class EngineLifetimeTests
{
    private const string Package = "com.example.puzzle";
    /// <summary>
    /// Upper limit for each wait on another thread. A wait that runs out returns false and fails
    /// the assertion around it.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// With no load delay, ShowInterstitial can show its advert as soon as the bridge thread is
    /// idle, without running frames.
    /// </summary>
    private readonly PlatformOptions _options = new() { AdLoadDelaySeconds = 0 };

    [Fact]
    public void A_second_engine_starts_with_a_fresh_device_and_the_first_ones_threads_and_socket_are_gone()
    {
        // Declared outside the engine because they are filled in the first body and read after its
        // shutdown or in the second body.
        string? firstActivity = null;
        Canvas? firstCanvas = null;
        Thread[] threads = [];
        Uri? site = null;
        InEngine(() =>
        {
            firstActivity = AndroidDevice.Activity!.ToString();
            firstCanvas = OverlayRoot.Canvas;
            // From here the first engine leaves a trace in each place the second one looks at.
            // Without these traces the checks for empty state would pass even if state were
            // carried over.
            PlatformServices.Store!.Open(Package).Install();
            ShowInterstitial();
            Assert.NotNull(TestAdScreen.Current);
            HapticFeedback.Vibrate();
            new GameObject("Rig").AddComponent<VirtualCamera>();
            threads = [ThreadOf(AndroidDevice.AdsBridgeThread!), ThreadOf(StartMediation())];
            site = new Uri(LocalWebSite.Url);
        });

        // Shutdown has returned by now. Since IsAlive is read without waiting, the shutdown itself
        // must have waited for the threads to end.
        Assert.All(threads, t => Assert.False(t.IsAlive, $"{t.Name} outlived its engine"));
        // The refused connection shows that nothing listens on the first engine's port any more.
        using (var client = new TcpClient())
            Assert.ThrowsAny<SocketException>(() => client.Connect(site!.Host, site.Port));

        InEngine(() =>
        {
            Assert.False(AndroidDevice.Packages!.IsInstalled(Package));
            Assert.Empty(JavaBridge.Calls);
            Assert.Null(TestAdScreen.Current);
            Assert.Empty(SdkEventLog.Entries);
            Assert.Equal(0, HapticFeedback.vibrationCount);
            Assert.Empty(VirtualCamera.All);
            Assert.False(MediationSdk.IsInitialized);
            Assert.NotSame(firstCanvas, OverlayRoot.Canvas);
            // Objects are numbered afresh, so a run's text forms repeat in the next.
            Assert.Equal(firstActivity, AndroidDevice.Activity!.ToString());
        });
    }

    [Fact]
    public void The_platform_puts_its_systems_in_place_once_at_installation_and_a_vibration_installs_none()
    {
        // This engine starts without the platform, so the state before installation can be looked
        // at first.
        InEngine(() =>
        {
            HapticFeedback.Vibrate();
            Assert.Equal(1, HapticFeedback.vibrationCount);
            Assert.Null(EngineLoop.GetSystem<CameraShake>());

            // The second call must add nothing. If the per-frame systems were put in twice, the
            // countdown below would lose two seconds in 60 frames instead of one.
            PlatformServices.Install(_options);
            PlatformServices.Install(_options);
            Assert.NotNull(EngineLoop.GetSystem<CameraShake>());
            ShowInterstitial();
            EngineLoop.Run(60);
            // One second of countdown in one second: the platform's frame work runs once per frame.
            Assert.Equal(_options.AdCloseCountdownSeconds - 1, TestAdScreen.Current!.Remaining, 3);
        }, install: false);
    }

    [Fact]
    public void Work_started_from_the_engines_flow_sees_that_engine_on_sdk_threads_the_thread_pool_and_back_on_the_main_thread() => InEngine(() =>
    {
        var engine = EngineContext.Current;
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(string Where, EngineContext? Engine, bool OnMain)>();
        // Notes which engine the flow carries and whether this is its main thread. The main thread
        // question goes to the captured engine, so it can be answered even where the flow has lost
        // its engine.
        void Note(string where) => seen.Enqueue((where, EngineContext.CurrentOrNull, engine.IsMainThread));
        void NoteAndPostBack(string where)
        {
            Note(where);
            EngineLoop.Context.Post(_ => Note(where + ", posted back"), null);
        }

        AndroidDevice.AdsBridgeThread!.Post(() => NoteAndPostBack("ads bridge"));
        var mediation = StartMediation();
        mediation.Post(() => NoteAndPostBack("mediation"));
        using var pooled = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            NoteAndPostBack("thread pool");
            pooled.Set();
        });
        var started = new Thread(() => NoteAndPostBack("new thread"));
        started.Start();
        // All four sources must be finished before the single frame runs. A source still at work
        // could post back too late for Run(1), and its second note would be missing.
        Assert.True(AndroidDevice.AdsBridgeThread.WaitIdle(Timeout) && mediation.WaitIdle(Timeout) && pooled.Wait(Timeout) && started.Join(Timeout));
        EngineLoop.Run(1);

        // The threads finish in any order, so the names are sorted before the comparison.
        Assert.Equal(
            ["ads bridge", "ads bridge, posted back", "mediation", "mediation, posted back", "new thread", "new thread, posted back", "thread pool", "thread pool, posted back"],
            seen.Select(s => s.Where).Order(StringComparer.Ordinal));
        Assert.All(seen, s => Assert.Same(engine, s.Engine));
        // This works both ways: a posted note must run on the main thread, and the first note of
        // each source must not.
        Assert.All(seen, s => Assert.Equal(s.Where.EndsWith("posted back", StringComparison.Ordinal), s.OnMain));
    });

    [Fact]
    public void An_engine_on_another_thread_keeps_its_own_device_and_log_and_releases_them_when_it_ends() => InEngine(() =>
    {
        SdkEventLog.Write("test", "main", new System.Text.Json.Nodes.JsonObject());
        Thread? otherBridge = null;
        // A started thread begins in the flow of the engine that started it, as the test above
        // shows, so EngineContext.Start has to replace that engine for this thread. The using ends
        // the new engine before the thread ends, so after Join its bridge thread must be gone.
        var other = new Thread(() =>
        {
            using var engine = EngineContext.Start();
            AndroidDevice.Install(new PlatformOptions());
            JavaBridge.Register(new SimulatedClass("com.example.OtherEngine"));
            SdkEventLog.Write("test", "other", new System.Text.Json.Nodes.JsonObject());
            otherBridge = ThreadOf(AndroidDevice.AdsBridgeThread!);
        });
        other.Start();
        Assert.True(other.Join(Timeout));

        Assert.False(otherBridge!.IsAlive, "the other engine's bridge thread outlived it");
        Assert.Null(JavaBridge.Find("com.example.OtherEngine"));
        Assert.Equal(["main"], SdkEventLog.EntriesOf("test").Select(e => e.Call));
        // The outer engine's bridge still has to answer after the other engine has shut its own
        // down.
        Assert.True(AndroidDevice.AdsBridgeThread!.WaitIdle(Timeout));
    });

    /// <summary>Runs <paramref name="body"/> in an engine of its own, with the stand-ins installed unless told otherwise, and shuts the engine down.</summary>
    private void InEngine(Action body, bool install = true)
    {
        EngineLoop.Initialize(new ManualClock());
        // The shutdown runs even when an assertion in the body throws, so a failed test leaves no
        // engine behind for the next one.
        try
        {
            if (install) PlatformServices.Install(_options);
            body();
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    /// <summary>Starts the ads bridge and shows an interstitial through its Java classes, as the game does.</summary>
    private static void ShowInterstitial()
    {
        using var player = new JavaClass(AndroidDevice.PlayerClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity")!;
        using (var manager = new JavaClass(OverseasAdsBridge.ManagerClass))
            manager.CallStatic("InitSdkByActivity", activity, "app", "sys", "chan");
        using var cls = new JavaClass(OverseasAdsBridge.InterstitialClass);
        using var ad = cls.CallStatic<JavaObject>("getInstance")!;
        ad.Call("Init", activity);
        ad.Call("SetCallback", new RecordingAdsCallback());
        ad.Call("reqInterstitialAd", "inter-1");
        // The request is handled on the bridge thread, so showing the advert before that thread is
        // idle could find nothing loaded.
        Assert.True(AndroidDevice.AdsBridgeThread!.WaitIdle(Timeout));
        ad.Call("showInterstitialAd");
        // Waiting again lets callers read TestAdScreen.Current as soon as this returns.
        Assert.True(AndroidDevice.AdsBridgeThread.WaitIdle(Timeout));
    }

    /// <summary>
    /// The key has to be set before InitializeSdk: without one the SDK starts no thread, and Thread
    /// would be null here.
    /// </summary>
    private static BridgeThread StartMediation()
    {
        MediationSdk.SetSdkKey("key");
        MediationSdk.InitializeSdk();
        return MediationSdk.Thread!;
    }

    /// <summary>
    /// Finds the thread from the inside: the posted action stores Thread.CurrentThread, and
    /// WaitIdle makes sure it has run before the result is read.
    /// </summary>
    private static Thread ThreadOf(BridgeThread bridge)
    {
        Thread? found = null;
        bridge.Post(() => found = Thread.CurrentThread);
        Assert.True(bridge.WaitIdle(Timeout));
        return found!;
    }
}
