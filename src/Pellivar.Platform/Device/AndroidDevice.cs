using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>
/// The simulated Android device behind the Java bridge: the engine's player class with its
/// activity and application, the publisher's ads bridge, tracking and game-event SDKs, Play
/// services, the permission check and the install test, all registered by class name.
/// </summary>
public static class AndroidDevice
{
    /// <summary>The engine's Java player class; its static "currentActivity" is the game's activity.</summary>
    public const string PlayerClassName = "com.pellivar.player.PellivarPlayer";

    public const string ActivityClassName = "com.pellivar.player.PellivarPlayerActivity";
    public const string ApplicationClassName = "android.app.Application";

    /// <summary>The thread the ads bridge delivers its callbacks on; null until installed.</summary>
    public static BridgeThread? AdsBridgeThread { get; private set; }

    public static SimulatedObject? Activity { get; private set; }
    public static SimulatedObject? Application { get; private set; }

    public static OverseasAdsBridge? AdsBridge { get; private set; }

    public static InstalledPackages? Packages { get; private set; }

    /// <summary>Registers every simulated class. Replaces an earlier installation.</summary>
    public static void Install(PlatformOptions options)
    {
        Uninstall();
        Application = new SimulatedObject(ApplicationClassName);
        Activity = new SimulatedObject(ActivityClassName);
        var application = Application;
        Activity.Members.Method("getApplication", JavaTypes.Object, JavaTypes.None, _ => application);

        var player = new SimulatedClass(PlayerClassName);
        player.Statics.Field("currentActivity", JavaTypes.Object, Activity);
        JavaBridge.Register(player);

        AdsBridgeThread = new BridgeThread("ads-bridge", options.LockstepThreads);
        AdsBridge = new OverseasAdsBridge(options, AdsBridgeThread);
        AdsBridge.Register();

        TrackingSdk.Register();
        GameEventSdk.Register();
        PlayServices.Register(options);
        Packages = new InstalledPackages(options.DataFolder);
        InstallTest.Register(Packages);
    }

    /// <summary>Stops the bridge thread and forgets every simulated class.</summary>
    public static void Uninstall()
    {
        AdsBridgeThread?.Dispose();
        AdsBridgeThread = null;
        AdsBridge = null;
        Activity = Application = null;
        Packages = null;
        JavaBridge.Reset();
    }
}
