using Pellivar.Engine.Core;

namespace Pellivar.Engine.Scenes;

/// <summary>
/// Scenes of the current engine by index in the build list: loads at once or in the background,
/// the active scene, and the survivors' scene for objects kept across loads. Switches happen at
/// the end of a frame. Main thread only.
/// </summary>
public static class SceneManager
{
    private static SceneDirector Director => EngineContext.Current.Scenes;

    /// <summary>Raised on the main thread after a scene has been built and its objects woken.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Director.SceneLoaded += value;
        remove => Director.SceneLoaded -= value;
    }

    /// <summary>
    /// Raised on the main thread when a scene cannot be read or built, with its build index and
    /// the error (a scene file's error names the file, line, object and field).
    /// </summary>
    public static event Action<int, Exception>? sceneLoadFailed
    {
        add => Director.SceneLoadFailed += value;
        remove => Director.SceneLoadFailed -= value;
    }

    /// <summary>Raised just before a scene's objects are destroyed by a switch.</summary>
    public static event Action<Scene>? sceneUnloading
    {
        add => Director.SceneUnloading += value;
        remove => Director.SceneUnloading -= value;
    }

    /// <summary>When set, a background load finishes reading before the frame that polls it, so runs repeat exactly.</summary>
    public static bool DeterministicLoads { get => Director.DeterministicLoads; set => Director.DeterministicLoads = value; }

    public static int sceneCountInBuildSettings => Director.BuildList.Count;

    public static IReadOnlyList<ISceneSource> BuildList => Director.BuildList;

    public static void SetBuildList(IEnumerable<ISceneSource> scenes) => Director.SetBuildList(scenes);

    public static Scene GetActiveScene() => Director.Active;

    /// <summary>The active scene, then the survivors' scene when it exists.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            var director = Director;
            yield return director.Active;
            if (director.Persistent is { } persistent) yield return persistent;
        }
    }

    /// <summary>
    /// Makes the next request for scene <paramref name="from"/> load scene <paramref name="to"/>
    /// instead, once; hosts use it to open a chosen scene where the game would open another.
    /// </summary>
    public static void RedirectOnce(int from, int to) => Director.RedirectOnce(from, to);

    /// <summary>Replaces the active scene by build index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Director.LoadScene(buildIndex);

    /// <summary>Starts reading a scene in the background; see <see cref="AsyncOperation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex) => Director.LoadSceneAsync(buildIndex);

    internal static void MoveToPersistent(GameObject root) => Director.MoveToPersistent(root);
}
