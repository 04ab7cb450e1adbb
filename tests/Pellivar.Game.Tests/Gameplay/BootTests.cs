/*
 * Tests the loading bar and the boot root apart from the boot scene file, with objects built in
 * code. The boot root begins loading the level, and either the end of the bar or its own timer
 * allows the switch, which also has to wait until the level has been read. HeldScene keeps that
 * reading blocked until a test calls FinishReading, so the two conditions can be met separately.
 * Disposal releases it as well.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Game.Gameplay;
using Pellivar.Platform;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class BootTests : EngineTest
{
    /// <summary>
    /// Stands in for the ad layer and counts the calls that report no opening advert, so a test can
    /// see that the end of the bar makes exactly one.
    /// </summary>
    private sealed class OpenAdWatcher : BaseAdsManager
    {
        public int NotShowOpenAdCalls;
        public override void NotShowOpenAd() => NotShowOpenAdCalls++;
    }

    /// <summary>A level scene whose reading the test holds until it lets go.</summary>
    private sealed class HeldScene : ISceneSource
    {
        public readonly ManualResetEventSlim Release = new();
        public string Name => "Level1";
        /// <summary>
        /// Blocks the reading until Release is set, with a limit of 30 seconds so that a forgotten
        /// release cannot hang the run for good.
        /// </summary>
        public object? Prepare()
        {
            Release.Wait(TimeSpan.FromSeconds(30));
            return null;
        }
        public void Build(Scene scene, object? prepared) => new GameObject("LevelRoot");
    }

    private readonly HeldScene _level = new();

    public BootTests()
    {
        GameAnalyticsSdk.Configure(new PlatformOptions());
        SceneManager.SetBuildList([new CodeSceneSource("Boot", _ => { }), _level]);
    }

    /// <summary>Lets the level's reading finish; from the next frame on the engine waits for it, so the test stays exact.</summary>
    private void FinishReading()
    {
        // The release must come before deterministic loads are switched on; from then on a frame
        // waits for the reading, and it would sit there while the scene is still held.
        _level.Release.Set();
        SceneManager.DeterministicLoads = true;
    }

    public override void Dispose()
    {
        // Released first, so a test that never finished the reading does not leave it blocked
        // while the base class tears the engine down.
        _level.Release.Set();
        base.Dispose();
    }

    /// <summary>
    /// Fill is added before Label, and LoadingProgress last, so both children and their components
    /// exist when the bar looks them up. The order of the children matters, as the bar finds its
    /// parts through them.
    /// </summary>
    private static (LoadingProgress Bar, Image Fill, Text Label) CreateBar()
    {
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var bar = new GameObject("Loading", rect: true);
        bar.transform.SetParent(canvas.transform, false);
        var fill = new GameObject("Fill", rect: true);
        fill.transform.SetParent(bar.transform, false);
        var label = new GameObject("Label", rect: true);
        label.transform.SetParent(bar.transform, false);
        var image = fill.AddComponent<Image>();
        image.type = Image.Type.Filled;
        var text = label.AddComponent<Text>();
        return (bar.AddComponent<LoadingProgress>(), image, text);
    }

    private static GameInit CreateBoot(float forceEnter = 5f)
    {
        var go = new GameObject("GameInit");
        var boot = go.AddComponent<GameInit>();
        boot.ForceEnterGameCd = forceEnter;
        return boot;
    }

    private static bool InLevel => SceneManager.GetActiveScene().name == "Level1";

    /// <summary>
    /// The fill goes from 0 to 0.3 in 120 frames, to 0.98 in the next 60 and to 1 in the last 90.
    /// Frame 150 is halfway through the second stage, (0.3 + 0.98) / 2 = 0.64, and frame 225
    /// halfway through the third, 0.99.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(60, 0.15f)]
    [InlineData(120, 0.3f)]
    [InlineData(150, 0.64f)]
    [InlineData(180, 0.98f)]
    [InlineData(225, 0.99f)]
    [InlineData(272, 1f)]
    [InlineData(400, 1f)]
    public void TheBarFillsInThreeLinearStages(int frames, float fill)
    {
        var (_, image, _) = CreateBar();
        Frames(frames);
        // Each stage starts in the frame after the one before it ends, so a stage may trail by one frame.
        Assert.InRange(image.fillAmount, fill - 0.015f, fill + 0.003f);
    }

    [Theory]
    [InlineData(1, "LOADING...0%")]
    [InlineData(60, "LOADING...15%")]
    [InlineData(120, "LOADING...30%")]
    [InlineData(400, "LOADING...100%")]
    public void TheLabelShowsTheFillAsAWholePercentage(int frames, string label)
    {
        var (_, _, text) = CreateBar();
        Frames(frames);
        Assert.Equal(label, text.text);
    }

    [Fact]
    public void TheLabelStartsAtZeroPercentBeforeTheFirstPhysicsStep()
    {
        var (bar, image, text) = CreateBar();
        Assert.Null(bar.num);
        // Start is called by hand so the text can be read before any frame runs. It finds the
        // label and image itself, and writes a bare "0%"; the "LOADING..." prefix appears once
        // frames run.
        bar.Start();
        Assert.Equal(("0%", 0f), (text.text, image.fillAmount));
    }

    [Fact]
    public void TheEndOfTheBarLetsTheLevelInOnlyOnceTheLoadHasReadTheScene()
    {
        var ads = new GameObject("Ads").AddComponent<OpenAdWatcher>();
        // A 60 second timer lies far beyond the 400 frames used before the release, so only the
        // bar can set isNext.
        var boot = CreateBoot(forceEnter: 60f);
        CreateBar();
        Frames(4 * 60 + 40);
        Assert.True(boot.isNext);
        Assert.Equal(1, ads.NotShowOpenAdCalls);
        Assert.False(InLevel);

        // Two more seconds with permission given but the reading held: the permission alone must
        // not switch scenes.
        Frames(120);
        Assert.False(InLevel);

        FinishReading();
        Frames(2);
        Assert.True(InLevel);
        Assert.True(EngineObject.IsAlive(ads));
    }

    [Fact]
    public void WithoutTheBarTheTimerLetsTheLevelInAfterFiveSeconds()
    {
        FinishReading();
        CreateBoot();
        // The limit is 300 frames; 298 must not be enough and 301 must be.
        Frames(5 * 60 - 2);
        Assert.False(InLevel);
        Frames(3);
        Assert.True(InLevel);
    }

    [Fact]
    public void ABarWithoutABootRootStaysFullAndNothingHappens()
    {
        FinishReading();
        var (_, image, _) = CreateBar();
        // Well past the 270 frames the bar needs, so its end has been reached with no boot root to
        // tell.
        Frames(600);
        Assert.Equal(1f, image.fillAmount);
        Assert.False(InLevel);
    }
}
