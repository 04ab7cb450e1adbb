/*
 * Checks which scene SceneOrder picks when a level ends and when the game is opened. Each test
 * sets up a list of empty scenes, stores progress in PlayerPrefs where needed, and compares the
 * returned index with the active scene or the stored values. While scenes remain the order is
 * fixed; past the end it is drawn at random, so those tests seed GameRandom or accept a range.
 */
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class SceneOrderTests : EngineTest
{
    private static void BuildList(int scenes) =>
        SceneManager.SetBuildList(Enumerable.Range(0, scenes).Select(i => new CodeSceneSource($"Scene{i}", _ => { })));

    private static void Open(int index)
    {
        // The frame lets the requested scene become the active one before the test goes on.
        SceneManager.LoadScene(index);
        Frames(1);
    }

    [Fact]
    public void AFreshInstallMovesFromTheFirstLevelToTheSecond()
    {
        BuildList(6);
        Open(1);

        // Nothing is stored yet, and the move still stores 2, so a missing level counts as 1.
        Assert.Equal(2, SceneOrder.LoadNextLevel());
        Frames(1);

        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.Level));
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber));
    }

    [Fact]
    public void AfterARestartTheNextSceneFollowsTheActiveOneAndLevelStillAdvances()
    {
        BuildList(6);
        PlayerPrefs.SetInt(GameKeys.Level, 4);
        Open(1);

        SceneOrder.LoadNextLevel();
        Frames(1);

        // The scene follows the active index, 1 to 2, while the stored level goes by its own
        // value, 4 to 5; the two need not agree.
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(5, PlayerPrefs.GetInt(GameKeys.Level));
    }

    [Fact]
    public void AfterTheLastLevelEveryMoveDrawsFromAllButTheLastSceneAndLevelStays()
    {
        BuildList(6);
        PlayerPrefs.SetInt(GameKeys.Level, 5);
        PlayerPrefs.SetInt(GameKeys.ContinueLevelNumber, 7);
        Open(3);
        GameRandom.InitState(12345);

        var drawn = new HashSet<int>();
        // Six scenes have indices 0 to 5, and level 5 is already the last. Two hundred draws make
        // it practically certain that each of the five allowed scenes turns up, and the level
        // number rises by one per move, from 7 to 207.
        for (var i = 0; i < 200; i++) drawn.Add(SceneOrder.LoadNextLevel());

        Assert.Equal([0, 1, 2, 3, 4], drawn.Order());
        Assert.Equal(5, PlayerPrefs.GetInt(GameKeys.Level));
        Assert.Equal(207, PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber));

        // The same seed has to give the same scene, which shows that the draw uses GameRandom and
        // no other source.
        GameRandom.InitState(12345);
        var again = SceneOrder.LoadNextLevel();
        GameRandom.InitState(12345);
        Assert.Equal(again, SceneOrder.LoadNextLevel());
    }

    [Fact]
    public void WhenTheActiveSceneIsLastButLevelIsNotTheNextSceneIsDrawnInsteadOfFailing()
    {
        BuildList(6);
        PlayerPrefs.SetInt(GameKeys.Level, 2);
        Open(5);

        var next = SceneOrder.LoadNextLevel();
        Frames(1);

        // Scene 5 has no successor, so the result is drawn from 0 to 4, yet the stored level still
        // goes from 2 to 3.
        Assert.InRange(next, 0, 4);
        Assert.Equal(next, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(3, PlayerPrefs.GetInt(GameKeys.Level));
        Assert.True(LogLines.Contains("no scene after #5"));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void TheEntryOpensTheStoredLevelWhileTheListLasts(int? stored, int expected)
    {
        BuildList(6);
        if (stored is { } level) PlayerPrefs.SetInt(GameKeys.Level, level);
        Assert.Equal(expected, SceneOrder.EntrySceneIndex());
    }

    [Fact]
    public void TheEntryDrawsOnceTheLastLevelIsReached()
    {
        BuildList(6);
        PlayerPrefs.SetInt(GameKeys.Level, 5);
        GameRandom.InitState(7);
        // The stored level equals the last index, 5, so the entry no longer opens it but draws
        // among the other five scenes.
        var drawn = Enumerable.Range(0, 100).Select(_ => SceneOrder.EntrySceneIndex()).ToHashSet();
        Assert.Equal([0, 1, 2, 3, 4], drawn.Order());
    }
}
