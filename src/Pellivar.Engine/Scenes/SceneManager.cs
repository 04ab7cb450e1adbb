using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.Scenes;

/// <summary>
/// Scenes by index in the build list: loads at once or in the background, the active scene, and
/// the survivors' scene for objects kept across loads. Switches happen at the end of a frame.
/// Main thread only.
/// </summary>
public static class SceneManager
{
    private static readonly List<ISceneSource> Build = [];
    private static readonly List<AsyncOperation> Pending = [];
    private static Scene _active = NewEmptyScene();
    private static Scene? _persistent;
    private static int? _immediateLoad;

    /// <summary>Raised on the main thread after a scene has been built and its objects woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>
    /// Raised on the main thread when a scene cannot be read or built, with its build index and
    /// the error (a scene file's error names the file, line, object and field).
    /// </summary>
    public static event Action<int, Exception>? sceneLoadFailed;

    /// <summary>Raised just before a scene's objects are destroyed by a switch.</summary>
    public static event Action<Scene>? sceneUnloading;

    /// <summary>When set, a background load finishes reading before the frame that polls it, so runs repeat exactly.</summary>
    public static bool DeterministicLoads { get; set; }

    public static int sceneCountInBuildSettings => Build.Count;

    public static IReadOnlyList<ISceneSource> BuildList => Build;

    public static void SetBuildList(IEnumerable<ISceneSource> scenes)
    {
        Build.Clear();
        Build.AddRange(scenes);
    }

    public static Scene GetActiveScene() => _active;

    /// <summary>The active scene, then the survivors' scene when it exists.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return _active;
            if (_persistent is not null) yield return _persistent;
        }
    }

    private static (int From, int To)? _redirect;

    /// <summary>
    /// Makes the next request for scene <paramref name="from"/> load scene <paramref name="to"/>
    /// instead, once; hosts use it to open a chosen scene where the game would open another.
    /// </summary>
    public static void RedirectOnce(int from, int to)
    {
        CheckIndex(to);
        _redirect = (from, to);
    }

    private static int Redirected(int buildIndex)
    {
        if (_redirect is not { } r || r.From != buildIndex) return buildIndex;
        _redirect = null;
        return r.To;
    }

    /// <summary>Replaces the active scene by build index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        buildIndex = Redirected(buildIndex);
        _immediateLoad = buildIndex;
    }

    /// <summary>Starts reading a scene in the background; see <see cref="AsyncOperation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        buildIndex = Redirected(buildIndex);
        var source = Build[buildIndex];
        var op = new AsyncOperation(buildIndex, Task.Run(source.Prepare));
        Pending.Add(op);
        return op;
    }

    private static void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene #{buildIndex} in a build list of {Build.Count}");
    }

    internal static void MoveToPersistent(GameObject root)
    {
        _persistent ??= new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        if (root.Scene == _persistent) return;
        root.Scene?.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    /// <summary>Runs at the end of a frame: performs a requested switch or an allowed background one.</summary>
    internal static void ProcessLoads()
    {
        if (_immediateLoad is { } index)
        {
            _immediateLoad = null;
            object? prepared;
            try
            {
                prepared = Build[index].Prepare();
            }
            catch (Exception e)
            {
                // A scene that cannot be read leaves the current one running, as a failed background load does.
                Failed(index, e, $"loading scene #{index} failed");
                return;
            }
            SwitchTo(index, prepared);
            return;
        }
        for (var i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            if (op.Preparing.IsFaulted)
            {
                Pending.RemoveAt(i--);
                Failed(op.BuildIndex, op.Preparing.Exception!.GetBaseException(), $"loading scene #{op.BuildIndex} failed");
                continue;
            }
            if (!op.Preparing.IsCompleted || !op.allowSceneActivation) continue;
            Pending.RemoveAt(i);
            SwitchTo(op.BuildIndex, op.Preparing.Result);
            op.Complete();
            return;
        }
    }

    /// <summary>In deterministic mode, waits for reads still running so that progress is known this frame.</summary>
    internal static void SettlePendingReads()
    {
        if (!DeterministicLoads) return;
        foreach (var op in Pending)
            if (!op.Preparing.IsCompleted) ((IAsyncResult)op.Preparing).AsyncWaitHandle.WaitOne();
    }

    private static void SwitchTo(int buildIndex, object? prepared)
    {
        var old = _active;
        sceneUnloading?.Invoke(old);
        World.UnloadScene(old);
        var scene = new Scene(Build[buildIndex].Name, buildIndex);
        _active = scene;
        try
        {
            Build[buildIndex].Build(scene, prepared);
        }
        catch (Exception e)
        {
            Failed(buildIndex, e, $"building scene #{buildIndex} \"{scene.name}\" failed");
        }
        scene.IsLoaded = true;
        foreach (var root in scene.Roots.ToArray()) World.OnObjectBecameLive(root);
        sceneLoaded?.Invoke(scene);
    }

    private static void Failed(int buildIndex, Exception error, string context)
    {
        Log.Exception(error, context);
        sceneLoadFailed?.Invoke(buildIndex, error);
    }

    private static Scene NewEmptyScene() => new("Untitled", -1) { IsLoaded = true };

    internal static void Reset()
    {
        World.UnloadScene(_active);
        if (_persistent is not null) World.UnloadScene(_persistent);
        _persistent = null;
        _active = NewEmptyScene();
        Pending.Clear();
        _immediateLoad = null;
        _redirect = null;
        Build.Clear();
        sceneLoaded = null;
        sceneLoadFailed = null;
        sceneUnloading = null;
        DeterministicLoads = false;
    }
}
