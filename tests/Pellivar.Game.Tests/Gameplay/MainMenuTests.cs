/*
 * Checks what MainMenu does when its five-second wait ends: it stores the first-open flag, reports
 * one login event and opens the stored level unless that level is already active. The build lists
 * hold nearly empty code scenes, so the build index and the build callbacks are enough to tell
 * what was loaded. Time is counted in frames, 60 to the second.
 */
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Game.Analytics;
using Pellivar.Game.Gameplay;
using Pellivar.Platform.Attribution;
using Pellivar.Platform.EventLog;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class MainMenuTests : EngineTest
{
    public MainMenuTests()
    {
        SdkEventLog.Open(null);
    }

    [Fact]
    public void FiveSecondsAfterItStartsTheMenuMarksTheFirstOpenReportsTheLoginAndOpensTheStoredLevel()
    {
        SceneManager.SetBuildList(Enumerable.Range(0, 6).Select(i =>
            new CodeSceneSource($"Scene{i}", _ => { if (i == 5) new GameObject("Menu").AddComponent<MainMenu>(); })));
        PlayerPrefs.SetInt(GameKeys.Level, 3);
        SceneManager.LoadScene(5);
        Frames(1);

        // One frame has already run, so this makes 299, one short of the 300 in five seconds. The
        // three frames after the checks carry the menu past the deadline.
        Frames(5 * 60 - 2);
        Assert.Equal(5, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(0, PlayerPrefs.GetInt(GameKeys.IsFirstOpen));

        Frames(3);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, PlayerPrefs.GetInt(GameKeys.IsFirstOpen));
        var login = Resources.Require<AttributionTokens>(AttributionTokens.ResourcePath).login;
        Assert.Equal(login, Assert.Single(SdkEventLog.EntriesOf(AttributionSdk.SdkName, "trackEvent")).Arg("eventToken"));
    }

    // The last scene (5 of 6) would otherwise be swapped for a drawn one.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void TheMenuLeavesTheStoredLevelRunningWhenItIsAlreadyTheActiveScene(int level)
    {
        var builds = 0;
        SceneManager.SetBuildList(Enumerable.Range(0, 6).Select(i =>
            new CodeSceneSource($"Scene{i}", _ =>
            {
                // The test loads the stored level once itself, so a second build would mean that
                // the menu had loaded it again.
                if (i == level) builds++;
                // Survivor keeps the menu alive when scene 0 is left, so its wait ends while the
                // stored level is already running.
                if (i == 0) new GameObject("Menu").AddComponent<MainMenu>().gameObject.AddComponent<Survivor>();
            })));
        PlayerPrefs.SetInt(GameKeys.Level, level);
        SceneManager.LoadScene(0);
        Frames(60);
        SceneManager.LoadScene(level);
        Frames(5 * 60);

        Assert.Equal(level, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, builds);
        Assert.Equal(1, PlayerPrefs.GetInt(GameKeys.IsFirstOpen));
        Assert.Single(SdkEventLog.EntriesOf(AttributionSdk.SdkName, "trackEvent"));
    }

    private sealed class Survivor : MonoBehaviour
    {
        public override void Awake() => DontDestroyOnLoad(gameObject);
    }
}
