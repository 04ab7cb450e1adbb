using System.Text.Json.Nodes;
using Pellivar.App.Autoplay;
using Pellivar.App.Hosting;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Game.Gameplay;
using Pellivar.Platform;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;
using Pellivar.Platform.TestAds;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.EndToEnd;

/// <summary>
/// The road of one completed level through the real scenes, headless: boot, level 1 won by the
/// autoplay, the reward claimed through the test rewarded advert, the gold paid once, the next
/// level, and what the SDK stand-ins were told on the way.
/// </summary>
public sealed class RewardRoadTests : IDisposable
{
    private const int Seed = 20261223;
    private const float FrameTime = HeadlessHost.FrameTime;
    private readonly ITestOutputHelper _output;
    private readonly MemoryLogSink _log = new();
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("pellivar-road-").FullName;
    private readonly AutoplayInput _autoplay = new();

    public RewardRoadTests(ITestOutputHelper output)
    {
        _output = output;
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks(_log);
        Screen.SetSize(1080, 1920);
        GameRandom.InitState(Seed);
        Application.persistentDataPath = _dataFolder;
        PlayerPrefs.Open(Path.Combine(_dataFolder, "settings.json"));
        EngineSetup.Install(_autoplay);
        PlatformServices.Install(new PlatformOptions { DataFolder = _dataFolder, LockstepThreads = true });
        JavaBridge.ClearCalls();
        SceneManager.SetBuildList(BuildList.Load());
        SceneManager.DeterministicLoads = true;
        SceneManager.LoadScene(0);
    }

    public void Dispose()
    {
        EngineLoop.Shutdown();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Fact]
    public void ALevelWonAndClaimedThroughTheRewardedAdvertPaysOnceAndOpensTheNextLevel()
    {
        Until("level 1 is being played", 30, () => SceneManager.GetActiveScene().buildIndex == 1 && InGameUI.instance is not null);
        var goldBefore = InGameUI.MyGold;
        var hud = InGameUI.instance!;

        Until("the level-complete panel shows", 120, () => hud.levelCompletePanel!.activeInHierarchy || hud.levelFailedPanel!.activeInHierarchy);
        Assert.True(hud.levelCompletePanel!.activeInHierarchy, "the autoplay lost level 1");
        var stars = hud.winStarLevel;

        Until("the rewarded advert is on screen", 20, () => TestAdScreen.Current?.Advert.Format == AdFormat.Rewarded);
        var claimedAt = _autoplay.Results.ClaimedAtNeedleAngle!.Value;
        Assert.InRange(claimedAt, -_autoplay.Results.NeedleTolerance, _autoplay.Results.NeedleTolerance);
        Assert.Equal(claimedAt, Mathf.DeltaAngle(0, hud.doubleAnimTransform!.eulerAngles.Z), 3);
        // The newest exposure is the rewarded advert's; the bridge reports it on its own thread.
        var expose = JavaBridge.CallsTo("onAdExpose")[^1];
        Assert.False(expose.OnMainThread);
        Assert.Equal(AndroidDevice.AdsBridgeThread!.ManagedThreadId, expose.ThreadId);

        Until("the advert is closed", 20, () => TestAdScreen.Current is null);
        var reward = InGameUI.BaseReward(stars) * 5;
        Assert.Equal(goldBefore + reward, InGameUI.MyGold);

        // The plain reward pressed as well pays nothing more.
        hud.settleUINoThanksBtn!.onClick.Invoke();
        Until("the next level is being played", 20, () => SceneManager.GetActiveScene().buildIndex == 2 && InGameUI.instance is { } next && next != hud);
        EngineLoop.Step(FrameTime);

        Assert.Equal(goldBefore + reward, InGameUI.MyGold);
        Assert.Equal(goldBefore + reward, SavedInt(GameKeys.Gold));
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.Level));
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber));
        Assert.Equal("LEVEL 2", InGameUI.instance!.levelNumber!.text);
        AssertEventOrder();
    }

    private void AssertEventOrder()
    {
        var levelUpToken = Text(JsonNode.Parse(File.ReadAllText(Path.Combine(AssetRoot.Path, "Resources", "Config", "AttributionTokens.json")))?["levelUp"]);
        var lines = File.ReadAllLines(Path.Combine(_dataFolder, SdkEventLog.FileName)).Select(l => JsonNode.Parse(l)!).ToList();
        (string Sdk, string Call, Func<JsonNode, bool> Matches, string What)[] expected =
        [
            ("game-analytics", "progression", a => Text(a["status"]) == "Start" && Text(a["progression01"]) == "Level_1", "level 1 start"),
            ("tracking", "trackGameLevelStart", a => Text(a[2]) == "1", "level start report"),
            ("game-analytics", "ad", a => Text(a["action"]) == "Show" && Text(a["adType"]) == "RewardedVideo", "rewarded advert shown"),
            ("tracking", "trackAdExposeRevenue", a => Text(a[4]) == "Rewarded", "rewarded impression"),
            ("attribution", "trackEvent", a => Text(a["eventToken"]) == levelUpToken, "Level_up"),
            ("game-analytics", "progression", a => Text(a["status"]) == "Complete" && Text(a["progression01"]) == "Level_1", "level 1 complete"),
            ("tracking", "trackGameLevelSuccessful", a => Text(a[2]) == "1", "level success report"),
        ];
        var at = 0;
        foreach (var (sdk, call, matches, what) in expected)
        {
            while (at < lines.Count && !(Text(lines[at]["sdk"]) == sdk && Text(lines[at]["call"]) == call && matches(lines[at]["args"]!))) at++;
            Assert.True(at < lines.Count, $"no {what} ({sdk} {call}) in order in the event log:\n{string.Join("\n", lines.Select(l => l.ToJsonString()))}");
            at++;
        }
    }

    private static string? Text(JsonNode? node) => node?.ToString();

    /// <summary>A whole number as saved in the settings file on disk.</summary>
    private int? SavedInt(string key) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(_dataFolder, "settings.json")))?["values"]?[key]?["int"]?.GetValue<int>();

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="seconds"/> of frames.</summary>
    private void Until(string what, float seconds, Func<bool> done)
    {
        var limit = (int)(seconds / FrameTime);
        for (var i = 0; i < limit; i++)
        {
            if (done()) return;
            EngineLoop.Step(FrameTime);
        }
        foreach (var line in _log.Lines.TakeLast(20)) _output.WriteLine($"{line.Level}: {line.Message}");
        Assert.Fail($"{what}: not within {seconds} s (frame {Time.frameCount})");
    }
}
