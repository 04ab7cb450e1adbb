using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Which level scene comes next. Scene 0 of the build list is the boot scene; scenes 1 to N − 1
/// are the levels, played in order; after the last one every move draws a scene from 0 to N − 2.
/// Main thread only.
/// </summary>
public static class SceneOrder
{
    /// <summary>The stored build index of the level to play (default 1).</summary>
    public static int StoredLevel => PlayerPrefs.GetInt(GameKeys.Level, GameKeys.DefaultLevel);

    /// <summary>The stored level number shown to the player (default 1).</summary>
    public static int ContinueLevelNumber => PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber, GameKeys.DefaultContinueLevelNumber);

    /// <summary>
    /// The player moves on from the active level: loads the next scene (at the end of this frame),
    /// advances "level" while the list lasts and always adds one to "continueLevelnumber".
    /// Returns the build index that will be loaded.
    /// </summary>
    public static int LoadNextLevel()
    {
        var next = AdvanceStoredLevel();
        SceneManager.LoadScene(next);
        return next;
    }

    /// <summary>
    /// Stores the move past the active level without loading anything yet: "level" advances while
    /// the list lasts and "continueLevelnumber" grows by one. Returns the build index to load next.
    /// </summary>
    public static int AdvanceStoredLevel()
    {
        var sceneCount = SceneManager.sceneCountInBuildSettings;
        var level = StoredLevel;
        int next;
        if (level < sceneCount - 1)
        {
            var active = SceneManager.GetActiveScene().buildIndex;
            next = active + 1;
            if (next >= sceneCount)
            {
                // The active scene ran ahead of the stored level (a level jump); there is no scene after it.
                next = DrawScene(sceneCount);
                Log.Warning($"no scene after #{active}; drew scene #{next}");
            }
            PlayerPrefs.SetInt(GameKeys.Level, level + 1);
        }
        else
        {
            next = DrawScene(sceneCount);
        }
        PlayerPrefs.SetInt(GameKeys.ContinueLevelNumber, StoredRanges.Add(ContinueLevelNumber, 1));
        return next;
    }

    /// <summary>The build index the main menu opens for the stored level: the level itself while the list lasts, else a draw.</summary>
    public static int EntrySceneIndex()
    {
        var sceneCount = SceneManager.sceneCountInBuildSettings;
        var level = StoredLevel;
        return level < sceneCount - 1 ? level : DrawScene(sceneCount);
    }

    /// <summary>A build index drawn uniformly from 0 to N − 2 (the last scene is never drawn).</summary>
    private static int DrawScene(int sceneCount) => GameRandom.Range(0, sceneCount - 1);
}
