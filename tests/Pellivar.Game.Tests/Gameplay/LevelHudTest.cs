using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Game.Analytics;
using Pellivar.Game.Gameplay;
using Pellivar.Platform;
using Pellivar.Platform.Attribution;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.GameAnalytics;
using VantrelDravo.Analytics;

namespace Pellivar.Game.Tests.Gameplay;

/// <summary>
/// The shipped first level scenes behind a code-built boot scene, without physics so that nothing
/// decides the level by itself, with an ad manager whose rewarded adverts are earned at once
/// unless told otherwise; the SDK stand-ins record what the game reports.
/// </summary>
public abstract class LevelHudTest : EngineTest
{
    protected const string AdvertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";

    /// <summary>Shows every rewarded advert at once and earns it when <see cref="Earn"/> is set.</summary>
    protected sealed class InstantAdsManager : BaseAdsManager
    {
        public bool Earn = true;
        public readonly List<RewardType> RewardRequests = [];
        public int Interstitials;

        public override void PlayerRewardAds()
        {
            RewardRequests.Add(rewardType);
            if (Earn) rewardCallback?.Invoke();
        }

        public override void ShowNormalInterstitial() => Interstitials++;
    }

    protected readonly InstantAdsManager Ads;

    protected LevelHudTest()
    {
        RenderingAssets.Register();
        PlatformServices.Install(new PlatformOptions { AdvertisingId = AdvertisingId });
        SceneManager.SetBuildList([
            new CodeSceneSource("Boot", _ => { }),
            new JsonSceneSource("Scenes/Level01.json"),
            new JsonSceneSource("Scenes/Level02.json"),
            new JsonSceneSource("Scenes/Level03.json"),
        ]);
        Ads = new Engine.Core.GameObject("Ads").AddComponent<InstantAdsManager>();
        _ = VantrelGameAnalyticsManager.Instance;
        SceneManager.LoadScene(1);
        Frames(2);
    }

    protected static InGameUI Hud => InGameUI.instance!;

    protected static GameManager Crowd => GameManager.instance!;

    protected static int ActiveScene => SceneManager.GetActiveScene().buildIndex;

    protected static void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 60));

    protected static void Click(Engine.Core.Transform control) => control.GetComponent<Button>()!.onClick.Invoke();

    protected static Engine.Core.Transform Control(string path) => Hud.transform.Find(path) ?? throw new InvalidOperationException("no control " + path);

    /// <summary>Game-analytics progression events as "status name".</summary>
    protected static string[] Progressions() =>
        [.. SdkEventLog.EntriesOf(GameAnalyticsSdk.SdkName, "progression").Select(e => e.Arg("status") + " " + e.Arg("progression01"))];

    /// <summary>The level numbers of the tracking SDK's reports of one kind.</summary>
    protected static string[] LevelReports(string call) =>
        [.. SdkEventLog.EntriesOf(TrackingSdk.SdkName, call).Select(e => e.Args.AsArray()[^1]!.ToString())];

    protected static string[] AttributionTokens() =>
        [.. SdkEventLog.EntriesOf(AttributionSdk.SdkName, "trackEvent").Select(e => e.Arg("eventToken")!)];
}
