using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Tests;

/// <summary>
/// A fresh engine on a manual clock with every stand-in installed over a temporary data folder.
/// Adverts load without delay; bridge callbacks are awaited with <see cref="WaitForBridge"/>.
/// </summary>
public abstract class PlatformTest : EngineTest
{
    protected static readonly TimeSpan BridgeTimeout = TimeSpan.FromSeconds(10);

    protected readonly string DataFolder = Directory.CreateTempSubdirectory("pellivar-platform-").FullName;
    protected readonly int MainThreadId = Environment.CurrentManagedThreadId;

    protected PlatformTest()
    {
        Options = new PlatformOptions { DataFolder = DataFolder, AdLoadDelaySeconds = 0, AdCloseCountdownSeconds = 3 };
    }

    protected PlatformOptions Options { get; }

    /// <summary>Installs the stand-ins with <see cref="Options"/> as the test has set them.</summary>
    protected void Install() => PlatformServices.Install(Options);

    /// <summary>The simulated device's current activity.</summary>
    protected static JavaObject Activity()
    {
        using var player = new JavaClass(AndroidDevice.PlayerClassName);
        return player.GetStatic<JavaObject>("currentActivity")!;
    }

    /// <summary>
    /// Starts the ads bridge when it has not been started and waits for its start-up to end (outside lockstep), then gives the advert object of
    /// <paramref name="className"/> the activity and <paramref name="callback"/>, as the bridge requires before any request.
    /// </summary>
    protected JavaObject BridgeAdvert(string className, JavaProxy callback)
    {
        if (!AndroidDevice.AdsBridge!.InitialisationStarted)
        {
            using var manager = new JavaClass(OverseasAdsBridge.ManagerClass);
            manager.CallStatic("InitSdkByActivity", Activity(), "app", "sys", "chan");
            // A show before the start-up has ended is refused, so the advert is handed out only once it has;
            // in lockstep the bridge moves with the frames, and the test steps them itself.
            if (!Options.LockstepThreads) WaitForBridge();
        }
        using var cls = new JavaClass(className);
        var ad = cls.CallStatic<JavaObject>("getInstance")!;
        ad.Call("Init", Activity());
        ad.Call("SetCallback", callback);
        return ad;
    }

    /// <summary>Waits until the ads bridge has delivered everything queued so far.</summary>
    protected static void WaitForBridge() => Assert.True(AndroidDevice.AdsBridgeThread!.WaitIdle(BridgeTimeout), "the ads bridge thread did not settle");

    /// <summary>Lets main-thread work posted by the bridge run, then waits for the callbacks it caused.</summary>
    protected static void Settle(int rounds = 3)
    {
        for (var i = 0; i < rounds; i++)
        {
            WaitForBridge();
            Frames(1);
        }
        WaitForBridge();
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
