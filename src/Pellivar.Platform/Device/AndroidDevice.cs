using Pellivar.Engine.Core;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>
/// The simulated Android device behind the Java bridge: the engine's player class with its
/// activity and application, the publisher's ads bridge, tracking and game-event SDKs, Play
/// services, the permission check and the install test, all registered by class name. Each
/// engine has a device of its own; its bridge thread stops when the engine shuts down.
/// </summary>
public static class AndroidDevice
{
    /// <summary>The engine's Java player class; its static "currentActivity" is the game's activity.</summary>
    public const string PlayerClassName = "com.pellivar.player.PellivarPlayer";

    public const string ActivityClassName = "com.pellivar.player.PellivarPlayerActivity";
    public const string ApplicationClassName = "android.app.Application";

    private static readonly EngineLocal<SimulatedDevice?> Installed = new();

    /// <summary>The thread the ads bridge delivers its callbacks on; null until installed.</summary>
    public static BridgeThread? AdsBridgeThread => Installed.Value?.AdsBridgeThread;

    public static SimulatedObject? Activity => Installed.Value?.Activity;
    public static SimulatedObject? Application => Installed.Value?.Application;

    public static OverseasAdsBridge? AdsBridge => Installed.Value?.AdsBridge;

    public static InstalledPackages? Packages => Installed.Value?.Packages;

    /// <summary>Registers every simulated class. Replaces an earlier installation in this engine.</summary>
    public static void Install(PlatformOptions options)
    {
        var device = Installed.Replace(() => new SimulatedDevice(options));
        foreach (var simulatedClass in device.Classes) JavaBridge.Register(simulatedClass);
    }

    /// <summary>Stops the bridge thread and takes the device's classes off the bridge; nothing to do without a device.</summary>
    public static void Uninstall()
    {
        if (Installed.ValueOrDefault is not { } device) return;
        device.Dispose();
        foreach (var simulatedClass in device.Classes) JavaBridge.Unregister(simulatedClass.Name);
        Installed.Value = null;
    }
}
