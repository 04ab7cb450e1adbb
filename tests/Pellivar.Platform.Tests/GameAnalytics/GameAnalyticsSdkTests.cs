/*
 * Checks which analytics events reach the event log and how remote configuration is read from a
 * JSON file, from Options or from both. The configuration tests write the file or fill Options
 * before Install, then call Initialize and read the values back. Frames moves the engine on, which
 * is what raises the update event and lets a configured delay run out.
 */
using Pellivar.Engine.Logging;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Platform.Tests.GameAnalytics;

public sealed class GameAnalyticsSdkTests : PlatformTest
{
    private string ConfigFile => Path.Combine(DataFolder, "remote-config.json");

    [Fact]
    public void Events_go_to_the_event_log_and_are_dropped_before_initialisation()
    {
        Install();
        // Sent too early, so it may leave only a warning. The list below therefore holds a single
        // progression entry, the Complete one.
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, "Level_1");
        GameAnalyticsSdk.Initialize();
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Complete, "Level_1");
        GameAnalyticsSdk.NewAdEvent(AdAction.Show, AdType.RewardedVideo, "VantrelSeasAds", "Double_Money");

        var events = SdkEventLog.EntriesOf(GameAnalyticsSdk.SdkName);
        Assert.Equal(["initialize", "progression", "ad"], events.Select(e => e.Call));
        Assert.Equal(("Complete", "Level_1"), (events[1].Arg("status"), events[1].Arg("progression01")));
        Assert.Equal(["Show", "RewardedVideo", "VantrelSeasAds", "Double_Money"],
            new[] { "action", "adType", "adSdkName", "adPlacement" }.Select(k => events[2].Arg(k)));
        Assert.True(LogLines.Contains("progression event before Initialize is dropped"));
    }

    [Fact]
    public void The_file_gives_values_and_ab_ids_and_the_update_is_announced_in_the_next_frame()
    {
        File.WriteAllText(ConfigFile, """{"configs": {"INTER_ADS": "45", "AFK_ADS": 25}, "abTestingId": "exp-7", "abTestingVariantId": "variant_b"}""");
        Options.RemoteConfigValues["FORCE_ADS"] = "90";
        Install();
        var updates = 0;
        GameAnalyticsSdk.OnRemoteConfigsUpdated += () => updates++;
        GameAnalyticsSdk.Initialize();

        Assert.True(GameAnalyticsSdk.IsRemoteConfigsReady());
        // The four reads cover a JSON string, the JSON number 25 turned into text, a value found
        // only in Options, and a name found nowhere, which gives the default "3".
        Assert.Equal(["45", "25", "90", "3"], new[] { "INTER_ADS", "AFK_ADS", "FORCE_ADS", "START_ADS_LV" }.Select(k => GameAnalyticsSdk.GetRemoteConfigsValueAsString(k, "3")));
        Assert.Equal(("exp-7", "variant_b"), (GameAnalyticsSdk.GetABTestingId(), GameAnalyticsSdk.GetABTestingVariantId()));
        // The values above are readable before any frame has run, while the event waits for the
        // next one. Handlers can still be added in between.
        Assert.Equal(0, updates);
        Frames(1);
        Assert.Equal(1, updates);
    }

    /// <summary>
    /// The cases are broken JSON, an array where configs must be an object, a wrong key in place of
    /// configs, and an object where a single value belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"configs": ["INTER_ADS"]}""")]
    [InlineData("""{"config": {}}""")]
    [InlineData("""{"configs": {"INTER_ADS": {"value": 1}}}""")]
    public void A_corrupt_file_is_reported_left_untouched_and_reads_give_the_defaults(string content)
    {
        File.WriteAllText(ConfigFile, content);
        Install();
        GameAnalyticsSdk.Initialize();

        Assert.False(GameAnalyticsSdk.IsRemoteConfigsReady());
        Assert.Equal("30", GameAnalyticsSdk.GetRemoteConfigsValueAsString("INTER_ADS", "30"));
        Assert.Equal(content, File.ReadAllText(ConfigFile));
        Assert.Contains(LogLines.Messages(LogLevel.Error), m => m.Contains(ConfigFile));
    }

    [Fact]
    public void A_delayed_configuration_arrives_after_its_delay_in_unscaled_time()
    {
        Options.RemoteConfigValues["INTER_ADS"] = "45";
        Options.RemoteConfigDelaySeconds = 1.5f;
        Install();
        var updates = 0;
        GameAnalyticsSdk.OnRemoteConfigsUpdated += () => updates++;
        GameAnalyticsSdk.Initialize();
        // Scaled time stands still from here on, so only unscaled time can bring the
        // configuration.
        Engine.Timing.Time.timeScale = 0;

        // At 60 frames to the second this is 1.0 s, short of the 1.5 s delay. The 32 frames
        // further down bring it to 92 frames, about 1.53 s, just past it.
        Frames(60);
        Assert.False(GameAnalyticsSdk.IsRemoteConfigsReady());
        Assert.Equal("", GameAnalyticsSdk.GetABTestingId());
        Frames(32);
        Assert.True(GameAnalyticsSdk.IsRemoteConfigsReady());
        Assert.Equal("45", GameAnalyticsSdk.GetRemoteConfigsValueAsString("INTER_ADS", "30"));
        Assert.Equal(1, updates);
    }
}
