using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Haptics;
using Pellivar.Platform.Mediation;
using Pellivar.Platform.Overlay;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform;

/// <summary>
/// Installs every SDK stand-in and the simulated device into a freshly initialised engine, on the
/// main thread, with the platform's systems in their place in the frame. What they hold (the
/// bridge threads, the web site's socket, the event log's file) goes with the engine's shutdown.
/// </summary>
public static class PlatformServices
{
    private static readonly EngineLocal<Services> Installed = new(() => new Services(new PlatformOptions(), null));

    public static PlatformOptions Options => Installed.Value.Options;

    public static SimulatedStore? Store => Installed.Value.Store;

    public static UrlOpener? UrlOpener => Installed.Value.UrlOpener;

    /// <summary>The drawn test adverts; its controls are what a player presses.</summary>
    public static TestAdOverlay? AdOverlay => Installed.Value.AdOverlay;

    public static StoreOverlay? StoreOverlay => Installed.Value.StoreOverlay;

    /// <summary>Creates the data folder when it is missing; raises IOException when it cannot.</summary>
    public static void Install(PlatformOptions options)
    {
        if (options.DataFolder.Length > 0) Directory.CreateDirectory(options.DataFolder);
        SdkEventLog.Open(options.DataFolder);
        Engine.Logging.Log.Info($"SDK stand-ins installed; event log: {SdkEventLog.FilePath ?? "in memory only"}");
        SystemInfo.Load(options.DataFolder);
        AndroidDevice.Install(options);
        GameAnalyticsSdk.Configure(options);
        MediationSdk.Configure(options);
        TestAdScreen.CloseCountdownSeconds = options.AdCloseCountdownSeconds;
        TestAdScreen.ClosesByItself = options.AdsCloseByThemselves;
        var services = new Services(options, AndroidDevice.Packages!);
        TestAdScreen.Presenter = services.AdOverlay;
        Installed.Value = services;
        var opener = services.UrlOpener!;
        Application.UrlOpener = url => opener.Open(url);
        if (EngineLoop.GetSystem<PlatformSystem>() is null) EngineLoop.AddSystem(new PlatformSystem());
        if (EngineLoop.GetSystem<CameraShake>() is null) EngineLoop.AddSystem(new CameraShake());
    }

    /// <summary>One installation: its options and the simulated screens the player sees.</summary>
    private sealed class Services
    {
        public Services(PlatformOptions options, InstalledPackages? packages)
        {
            Options = options;
            if (packages is null) return;
            AdOverlay = new TestAdOverlay();
            StoreOverlay = new StoreOverlay();
            Store = new SimulatedStore(packages) { Presenter = StoreOverlay };
            UrlOpener = new UrlOpener(Store);
        }

        public PlatformOptions Options { get; }
        public SimulatedStore? Store { get; }
        public UrlOpener? UrlOpener { get; }
        public TestAdOverlay? AdOverlay { get; }
        public StoreOverlay? StoreOverlay { get; }
    }

    /// <summary>Per-frame work of the stand-ins on the main thread.</summary>
    private sealed class PlatformSystem : IEngineSystem
    {
        private static readonly TimeSpan PumpTimeout = TimeSpan.FromSeconds(5);

        public int Order => SystemOrder.Platform;

        public void BeginFrame()
        {
            if (Options.LockstepThreads)
            {
                AndroidDevice.AdsBridgeThread?.Pump(Time.unscaledTime, PumpTimeout);
                MediationSdk.Thread?.Pump(Time.unscaledTime, PumpTimeout);
            }
            GameAnalyticsSdk.Update();
            TestAdScreen.Update(Time.unscaledDeltaTime);
        }

        /// <summary>
        /// The SDK threads stop first, so that no callback of theirs runs while the engine takes
        /// its world down; the rest is released with the engine.
        /// </summary>
        public void Shutdown()
        {
            AndroidDevice.AdsBridgeThread?.Dispose();
            MediationSdk.Thread?.Dispose();
        }
    }
}
