/*
 * Ends a level by calling the HUD's own LevelFailed or LevelCompleted and then only steps frames,
 * so whatever follows comes from the autoplay installed as the input source. OpenLevel boots from
 * scene 0 into level 1 on a fresh data folder and decides whether test adverts are filled; Until
 * advances the engine and bounds every wait. The outcome is read from the active scene, the stored
 * level and the gold. Engine and scene state is static, so the constructor must initialise it and
 * Dispose must shut it down around each test.
 */
using Pellivar.App.Autoplay;
using Pellivar.App.Hosting;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Game.Gameplay;
using Pellivar.Platform;
using Pellivar.Platform.TestAds;

namespace Pellivar.App.Tests.Autoplay;

/// <summary>The autoplay's taps on what covers a level: the result panels and the test adverts, in the real level scene.</summary>
public sealed class ResultFlowPlayerTests : IDisposable
{
    private const float FrameTime = HeadlessHost.FrameTime;
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("pellivar-results-").FullName;

    public ResultFlowPlayerTests()
    {
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks(new MemoryLogSink());
        Screen.SetSize(1080, 1920);
        GameRandom.InitState(5);
    }

    public void Dispose()
    {
        // The engine stops before its data folder is deleted, so no frame can run against a folder
        // that is gone.
        EngineLoop.Shutdown();
        Directory.Delete(_dataFolder, recursive: true);
    }

    private static InGameUI OpenLevel(bool adsFill, string dataFolder)
    {
        EngineSetup.Install(new AutoplayInput());
        PlatformServices.Install(new PlatformOptions { DataFolder = dataFolder, LockstepThreads = true, AdsNoFill = !adsFill });
        SceneManager.SetBuildList(BuildList.Load());
        SceneManager.DeterministicLoads = true;
        SceneManager.LoadScene(0);
        // Scene 0 leads on to level 1 by itself; the wait also lasts until no test advert covers
        // the screen, so that a test ends the level on a clear view.
        Until(() => SceneManager.GetActiveScene().buildIndex == 1 && InGameUI.instance is not null && TestAdScreen.Current is null, 30);
        return InGameUI.instance!;
    }

    private static void Until(Func<bool> done, float seconds)
    {
        // The bound counts frames of game time, not real time, and the condition gets a last check
        // after the final step.
        for (var i = 0; i < seconds / FrameTime; i++)
        {
            if (done()) return;
            EngineLoop.Step(FrameTime);
        }
        Assert.True(done(), $"not within {seconds} s");
    }

    [Fact]
    public void AfterALossTheAutoplayPressesRetryAndTheLevelStartsAgain()
    {
        var hud = OpenLevel(adsFill: true, _dataFolder);
        hud.LevelFailed();

        // A retry loads the same build index again, so only a new InGameUI instance shows that the
        // level has restarted.
        Until(() => InGameUI.instance is { } again && again != hud, 5);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, PlayerPrefs.GetInt(GameKeys.Level, 1));
    }

    [Fact]
    public void ASecondLossOfTheSameLevelIsSkippedThroughTheAdvert()
    {
        var first = OpenLevel(adsFill: true, _dataFolder);
        first.LevelFailed();
        // The first loss is answered with a plain retry; the skip is expected only at the second
        // loss, on the reloaded level's new HUD.
        Until(() => InGameUI.instance is { } again && again != first, 5);
        var second = InGameUI.instance!;
        second.LevelFailed();

        Until(() => SceneManager.GetActiveScene().buildIndex == 2, 40);

        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.Level, 1));
    }

    [Fact]
    public void ASkipWhoseAdvertNeverComesIsRetried()
    {
        var first = OpenLevel(adsFill: false, _dataFolder);
        first.LevelFailed();
        Until(() => InGameUI.instance is { } again && again != first, 5);
        var second = InGameUI.instance!;
        second.LevelFailed();

        // With no advert to fill the skip, the autoplay has to fall back to a retry, seen as a
        // third HUD while the scene stays at index 1.
        Until(() => InGameUI.instance is { } again && again != second, 10);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void WhenNoRewardedAdvertComesTheAutoplayTakesThePlainReward()
    {
        var hud = OpenLevel(adsFill: false, _dataFolder);
        hud.LevelCompleted();

        Until(() => hud.GoldFlag, 30);
        // Equality with a single base reward holds only if the run began without gold and nothing
        // was multiplied.
        Assert.Equal(InGameUI.BaseReward(hud.winStarLevel), InGameUI.MyGold);
        Until(() => SceneManager.GetActiveScene().buildIndex == 2, 10);
    }
}
