using System.Text.Json.Nodes;
using Pellivar.Engine.Core;
using Pellivar.Game.Ads;
using Pellivar.Platform;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;

namespace Pellivar.Game.Tests.Ads;

/// <summary>
/// A fresh engine with the simulated device and SDKs installed; adverts load at once and close at
/// once. The ads bridge calls back on its own thread; tests wait for it with <see cref="WaitForBridge"/>.
/// </summary>
public abstract class BridgeDeviceTest : EngineTest
{
    private static readonly TimeSpan BridgeTimeout = TimeSpan.FromSeconds(10);

    protected readonly int MainThreadId = Environment.CurrentManagedThreadId;

    protected const string AdvertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";

    protected PlatformOptions Options { get; } = new() { AdLoadDelaySeconds = 0, AdCloseCountdownSeconds = 0, AdvertisingId = AdvertisingId };

    protected void Install() => PlatformServices.Install(Options);

    /// <summary>The ads-bridge back-end as the boot scene holds it, with the main-thread queue beside it.</summary>
    protected static OverseasAdsManager CreateBackEnd()
    {
        new GameObject("ThreadedCallbackManager").AddComponent<ThreadedCallbackManager>();
        var holder = new GameObject("AdsManager");
        holder.SetActive(false);
        var ads = holder.AddComponent<OverseasAdsManager>();
        ads.appid = "app-1";
        ads.systemId = "sys-1";
        ads.channelId = "chan-1";
        ads.openScreenId = "open-1";
        ads.bannerId = "banner-1";
        ads.interstitialId = "inter-1";
        ads.rewardId = "reward-1";
        holder.SetActive(true);
        return ads;
    }

    /// <summary>Starts the back-end, lets the bridge finish its start-up and closes the launch advert; then forgets the events so far.</summary>
    protected OverseasAdsManager StartBackEnd()
    {
        Install();
        var ads = CreateBackEnd();
        Settle();
        Platform.TestAds.TestAdScreen.Current?.Close();
        Settle();
        SdkEventLog.Open(null);
        return ads;
    }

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

    /// <summary>The callback proxy the back-end handed to the advert class <paramref name="className"/>.</summary>
    protected static JavaProxy ProxyOf(string className) =>
        (JavaProxy)JavaBridge.CallsTo("SetCallback").Last(c => c.ClassName == className).Arguments[0]!;

    protected static string[] Texts(JsonNode args) => args.AsArray().Select(a => a!.ToString()).ToArray();

    /// <summary>The game-analytics ad events so far, as (action, ad type, network, placement).</summary>
    protected static string[][] AdEvents() =>
        SdkEventLog.EntriesOf("game-analytics", "ad")
            .Select(e => new[] { e.Arg("action")!, e.Arg("adType")!, e.Arg("adSdkName")!, e.Arg("adPlacement")! }).ToArray();

    /// <summary>The impression reports so far, each as its argument texts.</summary>
    protected static string[][] Impressions() =>
        SdkEventLog.EntriesOf(TrackingSdk.SdkName, "trackAdExposeRevenue").Select(e => Texts(e.Args)).ToArray();
}
