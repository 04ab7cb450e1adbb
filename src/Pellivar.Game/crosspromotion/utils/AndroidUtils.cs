using Pellivar.Engine.Logging;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace CrossPromotion.Utils;

/// <summary>Asks the Android side whether a package is installed. Main thread.</summary>
public static class AndroidUtils
{
    /// <summary>Whether <paramref name="packageName"/> is installed and can be launched; false (with an error) when the question cannot be asked.</summary>
    public static bool QueryPackage(string packageName)
    {
        try
        {
            using var player = new JavaClass(AndroidDevice.PlayerClassName);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var utils = new JavaClass(InstallTest.ClassName);
            return utils.CallStatic<bool>("AppInstalledAndLaunchable", activity, packageName);
        }
        catch (Exception e)
        {
            Log.Error("[AndroidUtils] 检查应用安装状态失败: " + e.Message);
            return false;
        }
    }
}
