using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class MainMenuTests : GameEngineTest
{
    public MainMenuTests() => PlayerPrefs.Reset();

    [Fact]
    public void FiveSecondsAfterItStartsTheMenuMarksTheFirstOpenReportsTheLoginAndOpensTheStoredLevel()
    {
        SceneManager.SetBuildList(Enumerable.Range(0, 6).Select(i =>
            new CodeSceneSource($"Scene{i}", _ => { if (i == 5) new GameObject("Menu").AddComponent<MainMenu>(); })));
        PlayerPrefs.SetInt(GameKeys.Level, 3);
        SceneManager.LoadScene(5);
        Frames(1);

        Frames(5 * 60 - 2);
        Assert.Equal(5, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(0, PlayerPrefs.GetInt(GameKeys.IsFirstOpen));

        Frames(3);
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, PlayerPrefs.GetInt(GameKeys.IsFirstOpen));
        Assert.True(LogLines.Contains("attribution event Login"));
    }
}
