/*
 * Assembles the objects and classes of one simulated Android device from a single set of options.
 * The constructor makes the activity, the ads bridge and the package list before the class list,
 * because the classes are built from them.
 */
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>One engine's simulated device: its objects, its ads bridge with the bridge's thread, and its Java classes.</summary>
internal sealed class SimulatedDevice : IDisposable
{
    public SimulatedDevice(PlatformOptions options)
    {
        Application = new SimulatedObject(AndroidDevice.ApplicationClassName);
        Activity = new SimulatedObject(AndroidDevice.ActivityClassName);
        var application = Application;
        Activity.Members.Method("getApplication", JavaTypes.Object, JavaTypes.None, _ => application);

        var player = new SimulatedClass(AndroidDevice.PlayerClassName);
        // The same object as the Activity property, so code reaching the activity through the
        // player class and code using the property share one instance.
        player.Statics.Field("currentActivity", JavaTypes.Object, Activity);

        // Made before the bridge, which takes it as a constructor argument; Dispose ends it with
        // the device.
        AdsBridgeThread = new BridgeThread("ads-bridge", options.LockstepThreads);
        AdsBridge = new OverseasAdsBridge(options, AdsBridgeThread);
        Packages = new InstalledPackages(options.DataFolder);
        Classes =
        [
            player,
            .. AdsBridge.CreateClasses(),
            TrackingSdk.CreateClass(),
            GameEventSdk.CreateClass(),
            .. PlayServices.CreateClasses(options),
            InstallTest.CreateClass(Packages),
        ];
    }

    public SimulatedObject Application { get; }
    public SimulatedObject Activity { get; }
    public BridgeThread AdsBridgeThread { get; }
    public OverseasAdsBridge AdsBridge { get; }
    public InstalledPackages Packages { get; }

    /// <summary>The classes the device puts on the bridge.</summary>
    public IReadOnlyList<SimulatedClass> Classes { get; }

    public void Dispose() => AdsBridgeThread.Dispose();
}
