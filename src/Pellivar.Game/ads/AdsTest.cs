using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Game.Analytics;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace Pellivar.Game.Ads;

/// <summary>Developer harness of a test scene: its operations are bound to buttons. Main thread.</summary>
public sealed class AdsTest : MonoBehaviour
{
    /// <summary>The engine's Java player class, whose static "currentActivity" is the game's activity.</summary>
    public string playerClassName = AndroidDevice.PlayerClassName;

    /// <summary>Opens the ads bridge's own mediation debug screen.</summary>
    public void ShoMediation()
    {
        try
        {
            var activity = AndroidActivity.Current(playerClassName);
            using var manager = new JavaClass(OverseasAdsManager.packageName + OverseasAdsManager.adsManager);
            manager.CallStatic("OpenDebugPlane", activity);
        }
        catch (JavaException e)
        {
            Log.Error("ads bridge: cannot open the mediation debug screen: " + e.Message);
        }
    }

    public void ShowInterstitial()
    {
        Log.Info("InterstitialAdActivity  ShowInterstitial  " + BaseAdsManager.INSTANCE);
        BaseAdsManager.INSTANCE?.ShowNormalInterstitial();
    }

    public void ShowBanner()
    {
        Log.Info("AppOpenAdActivity  ShowBanner");
        Bridge()?.ShowBanner();
    }

    public void ShowOpenApp()
    {
        Log.Info("AppOpenAdActivity  Show Open App");
        Log.Info("AppOpenAdActivity  " + BaseAdsManager.INSTANCE);
        Bridge()?.ShowOpenApp();
    }

    private static OverseasAdsManager? Bridge()
    {
        if (IsAlive(OverseasAdsManager.instance)) return OverseasAdsManager.instance;
        Log.Error("no ads-bridge back-end is live");
        return null;
    }
}
