/*
 * Keeps track of which scene is active and carries out scene switches. LoadScene and
 * LoadSceneAsync just record a request, the latter also starting Prepare on a pool thread;
 * ProcessLoads acts on them later, making at most one switch per call and taking an immediate load
 * first. SwitchTo unloads the active scene, builds the next one and brings its objects to life.
 * Objects in the survivors' scene stay, because SwitchTo does not unload it. SettlePendingReads
 * has to run before ProcessLoads if finished reads are to count in the same frame.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.Scenes;

/// <summary>
/// One engine's scenes, behind <see cref="SceneManager"/>: the build list, the active scene, the
/// survivors' scene, the pending loads and the scene events. Switches happen at the end of a frame.
/// Main thread only.
/// </summary>
internal sealed class SceneDirector
{
    private readonly EngineContext _engine;
    private readonly List<ISceneSource> _build = [];
    private readonly List<AsyncOperation> _pending = [];
    private Scene _active;
    private Scene? _persistent;
    private int? _immediateLoad;
    private (int From, int To)? _redirect;

    public SceneDirector(EngineContext engine)
    {
        _engine = engine;
        _active = NewEmptyScene();
    }

    public Action<Scene>? SceneLoaded;
    public Action<int, Exception>? SceneLoadFailed;
    public Action<Scene>? SceneUnloading;

    public bool DeterministicLoads { get; set; }

    public IReadOnlyList<ISceneSource> BuildList => _build;

    public Scene Active => _active;

    public Scene? Persistent => _persistent;

    public void SetBuildList(IEnumerable<ISceneSource> scenes)
    {
        _build.Clear();
        _build.AddRange(scenes);
    }

    /// <summary>
    /// After RedirectOnce(0, 3) the next load of scene 0 opens scene 3 and uses up the redirect;
    /// loads of other scenes leave it waiting. A second call replaces the first.
    /// </summary>
    public void RedirectOnce(int from, int to)
    {
        CheckIndex(to);
        _redirect = (from, to);
    }

    private int Redirected(int buildIndex)
    {
        if (_redirect is not { } r || r.From != buildIndex) return buildIndex;
        _redirect = null;
        return r.To;
    }

    public void LoadScene(int buildIndex)
    {
        _engine.CheckMainThread("SceneManager.LoadScene");
        CheckIndex(buildIndex);
        // One slot, so the last request before the switch wins: loading 1 and then 2 in a frame
        // opens just 2.
        _immediateLoad = Redirected(buildIndex);
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        _engine.CheckMainThread("SceneManager.LoadSceneAsync");
        CheckIndex(buildIndex);
        buildIndex = Redirected(buildIndex);
        var source = _build[buildIndex];
        var op = new AsyncOperation(buildIndex, Task.Run(source.Prepare));
        _pending.Add(op);
        return op;
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"no scene #{buildIndex} in a build list of {_build.Count}");
    }

    public void MoveToPersistent(GameObject root)
    {
        _persistent ??= new Scene(_engine, "DontDestroyOnLoad", -1) { IsLoaded = true };
        if (root.Scene == _persistent) return;
        root.Scene?.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    /// <summary>Runs at the end of a frame: performs a requested switch or an allowed background one.</summary>
    public void ProcessLoads()
    {
        if (_immediateLoad is { } index)
        {
            // Cleared before the work, so that a failed load is not tried again each frame and a
            // LoadScene made during the switch is kept for the next call.
            _immediateLoad = null;
            object? prepared;
            try
            {
                prepared = _build[index].Prepare();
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
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Preparing.IsFaulted)
            {
                // Stepping back keeps the loop from skipping the entry that slides into this slot.
                _pending.RemoveAt(i--);
                Failed(op.BuildIndex, op.Preparing.Exception!.GetBaseException(), $"loading scene #{op.BuildIndex} failed");
                continue;
            }
            // A load that is unfinished or held back does not block later ones in the list.
            if (!op.Preparing.IsCompleted || !op.allowSceneActivation) continue;
            _pending.RemoveAt(i);
            SwitchTo(op.BuildIndex, op.Preparing.Result);
            op.Complete();
            return;
        }
    }

    /// <summary>In deterministic mode, waits for reads still running so that progress is known this frame.</summary>
    public void SettlePendingReads()
    {
        if (!DeterministicLoads) return;
        // Waiting on the handle does not rethrow a failed read, which stays in the task for
        // ProcessLoads to report.
        foreach (var op in _pending)
            if (!op.Preparing.IsCompleted) ((IAsyncResult)op.Preparing).AsyncWaitHandle.WaitOne();
    }

    private void SwitchTo(int buildIndex, object? prepared)
    {
        var old = _active;
        // Raised first, while the old scene's objects still exist.
        SceneUnloading?.Invoke(old);
        _engine.World.UnloadScene(old);
        var scene = new Scene(_engine, _build[buildIndex].Name, buildIndex);
        _active = scene;
        try
        {
            _build[buildIndex].Build(scene, prepared);
        }
        catch (Exception e)
        {
            // The old scene is already gone, so whatever was built stays active and is started,
            // and SceneLoaded follows SceneLoadFailed.
            Failed(buildIndex, e, $"building scene #{buildIndex} \"{scene.name}\" failed");
        }
        scene.IsLoaded = true;
        // Walks a copy, so that roots added or removed meanwhile cannot break the loop.
        foreach (var root in scene.Roots.ToArray()) _engine.World.OnObjectBecameLive(root);
        SceneLoaded?.Invoke(scene);
    }

    private void Failed(int buildIndex, Exception error, string context)
    {
        Log.Exception(error, context);
        SceneLoadFailed?.Invoke(buildIndex, error);
    }

    /// <summary>The engine shuts down: every object of every scene is destroyed, its hooks run.</summary>
    public void UnloadAll()
    {
        _engine.World.UnloadScene(_active);
        if (_persistent is not null) _engine.World.UnloadScene(_persistent);
    }

    /// <summary>
    /// Shares index -1 with the survivors' scene, so the index alone does not tell them apart.
    /// </summary>
    private Scene NewEmptyScene() => new(_engine, "Untitled", -1) { IsLoaded = true };
}
