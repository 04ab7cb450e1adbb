/*
 * Tests scene changes against a build list of two scenes made in code, each with one root object
 * whose presence tells which scene is loaded. A test requests a load, runs a frame so that it
 * takes effect, then checks the active scene, the surviving objects or the names gathered from
 * sceneLoaded.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;

namespace Pellivar.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : EngineTest
{
    private readonly List<string> _loaded = [];

    public SceneLoadingTests()
    {
        // The position in this list is the build index: boot is 0 and level is 1.
        SceneManager.SetBuildList([
            new CodeSceneSource("boot", _ => new GameObject("GameInit")),
            new CodeSceneSource("level", _ => new GameObject("Level")),
        ]);
        // The tests count on a load being finished after a fixed number of frames, so this is set
        // before the first request.
        SceneManager.DeterministicLoads = true;
        SceneManager.sceneLoaded += s => _loaded.Add(s.name);
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        SceneManager.LoadScene(0);
        Frames(1);
        var op = SceneManager.LoadSceneAsync(1);
        // Must be set before the next frame runs, or the load could activate at once.
        op.allowSceneActivation = false;
        Frames(10);
        // Progress stops at 0.9 while activation is held back, and the old scene stays active; the
        // last step to 1 comes with activation.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("boot", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(["boot", "level"], _loaded);
        Assert.Null(GameObject.Find("GameInit"));
        Assert.NotNull(GameObject.Find("Level"));
    }

    [Fact]
    public void SurvivorsOutliveLoadsAndOthersAreDestroyed()
    {
        SceneManager.LoadScene(0);
        Frames(1);
        var keeper = new GameObject("Ads");
        EngineObject.DontDestroyOnLoad(keeper);
        var gone = new GameObject("Gone");
        SceneManager.LoadScene(1);
        Frames(1);
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.False(EngineObject.IsAlive(gone));
        // A survivor leaves its scene for one with build index -1, so it is missing from the
        // active scene's roots below.
        Assert.Equal(-1, keeper.Scene!.buildIndex);
        Assert.Equal(["Level"], SceneManager.GetActiveScene().GetRootGameObjects().Select(r => r.name));
    }

    [Fact]
    public void ARedirectAppliesToTheNextRequestOnly()
    {
        // The request for 0 must load 1, and that uses up the redirect: the second request for 0
        // loads 0.
        SceneManager.RedirectOnce(0, 1);
        var op = SceneManager.LoadSceneAsync(0);
        Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        SceneManager.LoadScene(0);
        Frames(1);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void LoadingAnIndexOutsideTheBuildListIsRefused()
    {
        // With two scenes, the valid indices are 0 and 1. The refusal comes from the call itself,
        // before a frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadSceneAsync(-1));
    }
}
