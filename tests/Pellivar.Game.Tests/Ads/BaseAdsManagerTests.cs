/*
 * Covers what ad back ends inherit from BaseAdsManager: reading remote thresholds, keeping a
 * single instance, handing values to the debug panel, recording a pending reward and freezing the
 * game during an advert. Thresholds, reward type and instance are static, and the manager reads
 * its configuration while being created, so each test sets up the SDK options and time scale
 * before calling CreateManager. Start-dependent results need at least one frame after that.
 */
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Game.Ads;
using Pellivar.Platform;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Tests.Ads;

public sealed class BaseAdsManagerTests : EngineTest
{
    /// <summary>
    /// Counts the hooks in place of a real SDK. Start still calls the base version so its work is
    /// kept, while PlayerRewardAds only counts and never grants, leaving the stored callback for
    /// the test to run.
    /// </summary>
    private sealed class CountingAdsManager : BaseAdsManager
    {
        public int InitCount;
        public int Starts;
        public int RewardShows;
        public override void InitSDK() => InitCount++;
        public override void Start()
        {
            base.Start();
            Starts++;
        }
        public override void PlayerRewardAds() => RewardShows++;
    }

    public BaseAdsManagerTests() => GameAnalyticsSdk.Configure(new PlatformOptions());

    private static T CreateManager<T>(string name = "Ads") where T : BaseAdsManager, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Replaces the whole option set, so keys not passed here have no remote value. Call it before
    /// creating a manager.
    /// </summary>
    private static void ConfigureRemote(params (string Key, string Value)[] values)
    {
        var options = new PlatformOptions();
        foreach (var (key, value) in values) options.RemoteConfigValues[key] = value;
        GameAnalyticsSdk.Configure(options);
    }

    [Fact]
    public void WithoutRemoteValuesTheDefaultsAreInForceAndLogged()
    {
        CreateManager<PassiveAdsManager>();

        Assert.Equal((30f, 3, 20f, 60f), (BaseAdsManager.INTER_ADS, BaseAdsManager.START_ADS_LV, BaseAdsManager.AFK_ADS, BaseAdsManager.FORCE_ADS));
        var info = LogLines.Messages(Engine.Logging.LogLevel.Info).ToList();
        var first = info.IndexOf("30_3");
        Assert.True(first >= 0, "missing 30_3");
        // The two log lines must be adjacent: interstitial interval and start level first, then
        // the AFK and forced intervals.
        Assert.Equal("20_60", info[first + 1]);
        Assert.Contains("Base Ads Manager Init Success!", info);
        Assert.True(GameAnalyticsSdk.IsInitialized);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void RemoteValuesReplaceTheDefaultsAndAnUnparsableOneKeepsItsValueWithAWarning()
    {
        ConfigureRemote(("INTER_ADS", "45.5"), ("START_ADS_LV", "2"), ("AFK_ADS", "12.5"), ("FORCE_ADS", "90"));
        CreateManager<PassiveAdsManager>();

        // "45.5" is accepted for INTER_ADS, but "12.5" is refused for AFK_ADS. After the refusal
        // the field reads 30, not the 20 in force when no remote value is set.
        Assert.Equal((45.5f, 2, 30f, 90f), (BaseAdsManager.INTER_ADS, BaseAdsManager.START_ADS_LV, BaseAdsManager.AFK_ADS, BaseAdsManager.FORCE_ADS));
        Assert.True(LogLines.Contains("45.5_2"));
        Assert.True(LogLines.Contains("30_90"));
        Assert.Contains(LogLines.Messages(Engine.Logging.LogLevel.Warning), m => m.Contains("AFK_ADS") && m.Contains("12.5"));
    }

    [Fact]
    public void OnlyTheFirstAdManagerStartsTheOtherIsDeactivatedAndDestroyed()
    {
        var first = CreateManager<CountingAdsManager>("First");
        var second = CreateManager<CountingAdsManager>("Second");
        // The duplicate is switched off during its own creation, before any frame runs, which is
        // why its InitSDK and Start counts stay at zero below.
        Assert.False(second.gameObject.activeSelf);

        Frames(2);

        Assert.Same(first, BaseAdsManager.INSTANCE);
        Assert.Equal((1, 1), (first.InitCount, first.Starts));
        Assert.Equal((0, 0), (second.InitCount, second.Starts));
        Assert.False(EngineObject.IsAlive(second));
        Assert.Equal(-1, first.gameObject.Scene!.buildIndex);
    }

    [Fact]
    public void TheStartHookWorksWithoutATimingPanelAndHandsTheValuesToOne()
    {
        Time.timeScale = 0.5f;
        var alone = CreateManager<PassiveAdsManager>();
        Frames(1);
        Assert.Equal(0.5f, alone.originTimeScale);
        // The first manager has to be gone, which takes a frame, or the next one would be treated
        // as a duplicate and never start.
        EngineObject.Destroy(alone.gameObject);
        Frames(1);

        var panel = new GameObject("Debug").AddComponent<DebugManager>();
        CreateManager<PassiveAdsManager>();
        Frames(1);
        // Order is AFK, forced, interstitial. These figures differ from the 20, 60 and 30 that the
        // manager itself has in force by default.
        Assert.Equal((15f, 60f, 50f), (panel.AfkDefault, panel.FDefault, panel.InterDefault));
        Assert.Equal((15f, 60f, 50f), (panel.AfkRemote, panel.FRemote, panel.InterRemote));
    }

    /// <summary>
    /// The values 8 and -1 lie outside the named types and yield an empty placement, just as Null
    /// does, instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Null, "")]
    [InlineData(RewardType.GetMoney, "Get_Money")]
    [InlineData(RewardType.DoubleMoney, "Double_Money")]
    [InlineData(RewardType.Upgrade, "Upgrade")]
    [InlineData(RewardType.GetSkin, "Get_Skin")]
    [InlineData(RewardType.Revive, "Revive")]
    [InlineData(RewardType.SkinProgress, "SkinProgress")]
    [InlineData(RewardType.Test, "Test")]
    [InlineData((RewardType)8, "")]
    [InlineData((RewardType)(-1), "")]
    public void ThePlacementFollowsThePendingRewardType(RewardType type, string placement)
    {
        var ads = CreateManager<PassiveAdsManager>();
        BaseAdsManager.rewardType = type;
        Assert.Equal(placement, ads.GetGAPlacementByRewardType());
    }

    [Fact]
    public void ShowRewardAdsRecordsTheTypeAndTheRewardBeforeAskingTheBackEnd()
    {
        var ads = CreateManager<CountingAdsManager>();
        var rewarded = 0;
        ads.ShowRewardAds(RewardType.DoubleMoney, () => rewarded++);

        Assert.Equal(1, ads.RewardShows);
        Assert.Equal(RewardType.DoubleMoney, BaseAdsManager.rewardType);
        Assert.Equal("Double_Money", ads.GetGAPlacementByRewardType());
        // The counting back end never grants, so running the stored callback by hand proves that
        // it is the one passed in.
        ads.rewardCallback!();
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void AnAdvertFreezesGameTimeAndSoundAndItsEndRestoresTheScaleTakenAtStart()
    {
        Time.timeScale = 0.8f;
        var ads = CreateManager<PassiveAdsManager>();
        // Start records the 0.8 scale in this frame; without it there would be no taken value to
        // restore.
        Frames(1);

        ads.OnApplicationPauseOnAds(true);
        Assert.Equal((0f, true), (Time.timeScale, AudioListener.pause));
        ads.ResetTime();
        Assert.Equal((0.8f, false), (Time.timeScale, AudioListener.pause));
        // Freezing by one route and resuming by the other checks that both pairs of calls work on
        // the same saved scale and sound state.
        ads.StopTime();
        ads.OnApplicationPauseOnAds(false);
        Assert.Equal((0.8f, false), (Time.timeScale, AudioListener.pause));
    }
}
