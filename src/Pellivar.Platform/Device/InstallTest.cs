/*
 * Builds the simulated Java class whose one static method asks the given InstalledPackages on each
 * call, so a package installed later counts from the next call.
 */
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>The publisher's install test: whether a package is installed and can be launched.</summary>
public static class InstallTest
{
    public const string ClassName = "com.custom.tbAds.Utils";

    internal static SimulatedClass CreateClass(InstalledPackages packages)
    {
        var cls = new SimulatedClass(ClassName);
        cls.Statics.Method("AppInstalledAndLaunchable", JavaTypes.Boolean, [JavaTypes.Object, JavaTypes.String], a =>
        {
            if (a[0] is null) throw new JavaException("java.lang.NullPointerException", "context is null");
            // A null name answers false, while a null context has already thrown.
            return a[1] is string name && packages.IsInstalled(name);
        });
        return cls;
    }
}
