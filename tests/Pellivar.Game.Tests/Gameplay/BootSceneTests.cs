/*
 * Loads the boot scene from its JSON file and checks both its contents and its hand-over to the
 * level. The build list puts the boot scene at index 0 and a small code-built level at index 1, so
 * the active build index tells which is running. The constructor requests the load, and the frames
 * run by each test carry it out.
 */
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Game.Gameplay;
using Pellivar.Platform;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class BootSceneTests : EngineTest
{
    public BootSceneTests()
    {
        GameAnalyticsSdk.Configure(new PlatformOptions());
        AudioAssets.Register();
        // Loads are made deterministic before the first request, so the frame counts below do not
        // depend on how fast a file is read.
        SceneManager.DeterministicLoads = true;
        SceneManager.SetBuildList([new JsonSceneSource("Scenes/Boot.json"), new CodeSceneSource("Level", _ => new GameObject("LevelRoot"))]);
        SceneManager.LoadScene(0);
    }

    [Fact]
    public void TheBootSceneHasTheObjectsTheBootSequenceNeeds()
    {
        // The scene switches at the end of the first frame and starts in the second.
        Frames(2);

        var root = Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects(), r => r.name == "GameInit");
        Assert.NotNull(root.GetComponent<GameInit>());
        var bar = GameObject.FindObjectOfType<LoadingProgress>()!;
        // The fill image must be the bar's first child and the percentage text its second;
        // reordering them in the scene file breaks this.
        Assert.Same(bar.transform.GetChild(0).GetComponent<Image>(), bar.fill);
        Assert.Same(bar.transform.GetChild(1).GetComponent<Text>(), bar.num);
        Assert.IsType<OverseasAdsManager>(BaseAdsManager.INSTANCE);
        Assert.NotNull(ThreadedCallbackManager.instance);
    }

    [Fact]
    public void TheBootSceneOpensTheFirstLevelWhenTheBarEndsAndKeepsTheAdLayer()
    {
        // The bar takes about 4.5 seconds, or 270 frames at 60 a second: after 260 the boot scene
        // is still active, and by 280 the level is.
        Frames(4 * 60 + 20);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        Frames(20);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // Both objects were made in the boot scene, so being alive here means they outlived the
        // scene change.
        Assert.True(EngineObject.IsAlive(BaseAdsManager.INSTANCE));
        Assert.True(EngineObject.IsAlive(ThreadedCallbackManager.instance));
    }
}
