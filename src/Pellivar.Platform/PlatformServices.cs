using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.CameraRig;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Haptics;
using Pellivar.Platform.Mediation;
using Pellivar.Platform.Network;
using Pellivar.Platform.Overlay;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform;

/// <summary>
/// Installs every SDK stand-in and the simulated device into a freshly initialised engine, on the
/// main thread. The engine's shutdown takes them down again (the bridge thread stops).
/// </summary>
public static class PlatformServices
{
    public static PlatformOptions Options { get; private set; } = new();

    public static SimulatedStore? Store { get; private set; }

    public static UrlOpener? UrlOpener { get; private set; }

    /// <summary>The drawn test adverts; its controls are what a player presses.</summary>
    public static TestAdOverlay? AdOverlay { get; private set; }

    public static StoreOverlay? StoreOverlay { get; private set; }

    /// <summary>Creates the data folder when it is missing; raises IOException when it cannot.</summary>
    public static void Install(PlatformOptions options)
    {
        Options = options;
        if (options.DataFolder.Length > 0) Directory.CreateDirectory(options.DataFolder);
        SdkEventLog.Open(options.DataFolder);
        Engine.Logging.Log.Info($"SDK stand-ins installed; event log: {SdkEventLog.FilePath ?? "in memory only"}");
        SystemInfo.Load(options.DataFolder);
        AndroidDevice.Install(options);
        GameAnalyticsSdk.Configure(options);
        MediationSdk.Configure(options);
        TestAdScreen.Reset();
        TestAdScreen.CloseCountdownSeconds = options.AdCloseCountdownSeconds;
        TestAdScreen.ClosesByItself = options.AdsCloseByThemselves;
        OverlayRoot.Reset();
        AdOverlay = new TestAdOverlay();
        TestAdScreen.Presenter = AdOverlay;
        StoreOverlay = new StoreOverlay();
        Store = new SimulatedStore(AndroidDevice.Packages!) { Presenter = StoreOverlay };
        UrlOpener = new UrlOpener(Store);
        var opener = UrlOpener;
        Application.UrlOpener = url => opener.Open(url);
        EngineLoop.AddSystem(new PlatformSystem());
    }

    /// <summary>Per-frame work of the stand-ins on the main thread, and their shutdown with the engine.</summary>
    private sealed class PlatformSystem : IEngineSystem
    {
        public int Order => SystemOrder.Platform;

        private static readonly TimeSpan PumpTimeout = TimeSpan.FromSeconds(5);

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

        public void Shutdown()
        {
            AndroidDevice.Uninstall();
            MediationSdk.Shutdown();
            LocalWebSite.Stop();
            VirtualCamera.ResetAll();
            HapticFeedback.Reset();
            TestAdScreen.Reset();
            Application.UrlOpener = null;
            OverlayRoot.Reset();
            Store = null;
            UrlOpener = null;
            AdOverlay = null;
            StoreOverlay = null;
        }
    }
}
