using Pellivar.Engine.Logging;
using Pellivar.Engine.Scenes;

namespace Pellivar.Engine.Core;

/// <summary>
/// The lifecycle of every live component of one engine: creation, enabling, starting, the frame
/// passes, and destruction at the end of the frame. Every move goes through <see cref="Lifecycle"/>.
/// Lists are walked by index up to their length at the start of a pass, so what is added during a
/// pass takes part from the next one. Main thread only.
/// </summary>
internal sealed class World(EngineContext engine)
{
    private readonly HookList _updaters = new(HookSet.Update);
    private readonly HookList _fixedUpdaters = new(HookSet.FixedUpdate);
    private readonly HookList _lateUpdaters = new(HookSet.LateUpdate);
    private readonly HookList _guiDrawers = new(HookSet.OnGUI);
    private readonly List<MonoBehaviour> _all = [];
    private bool _behaviourDestroyed;
    private List<MonoBehaviour> _startQueue = [];
    // The batch a start pass walks, traded with the queue, which then takes what the starts enable.
    private List<MonoBehaviour> _starting = [];
    // The members of the start queue, so that a burst of new components does not search the queue for each one.
    private readonly HashSet<MonoBehaviour> _startQueued = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Target, float Due)> _delayedDestroys = [];

    public int LiveBehaviourCount => _all.Count;

    // ---- creation and activation ----

    public void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (!go.IsLive || !go.activeInHierarchy) return;
        Wake(c);
    }

    /// <summary>An object tree entered a running scene: wake what is active in it.</summary>
    public void OnObjectBecameLive(GameObject go)
    {
        if (go.activeInHierarchy) WakeTree(go);
    }

    public void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (!go.IsLive) return;
        if (nowActive)
        {
            go.transform.OnShownInHierarchy();
            WakeTree(go);
        }
        else SleepTree(go);
    }

    private void WakeTree(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        // Hooks may add or remove components and children; the walk goes over the lists as they were.
        using (var components = new PooledSnapshot<Component>(go.Components))
        {
            foreach (var c in components)
            {
                if (c is Transform) continue;
                if (Lifecycle.Allows(c, LifecycleMove.Awake)) Wake(c);
                else if (c is Behaviour { enabled: true } b && Lifecycle.Allows(b, LifecycleMove.Enable)) Enable(b);
                if (go.IsDestroyedOrDestroying || !go.activeInHierarchy) return;
            }
        }
        using var children = new PooledSnapshot<Transform>(go.transform.Children);
        foreach (var child in children) WakeTree(child.gameObject);
    }

    private void SleepTree(GameObject go)
    {
        using (var components = new PooledSnapshot<Component>(go.Components))
        {
            foreach (var c in components)
                if (c is Behaviour b && Lifecycle.Allows(b, LifecycleMove.Disable)) Disable(b);
        }
        if (go.Components.Count > 1) engine.Routines.StopRoutinesOf(go);
        using var children = new PooledSnapshot<Transform>(go.transform.Children);
        foreach (var child in children)
            if (child.gameObject.activeSelf) SleepTree(child.gameObject);
    }

    private void Wake(Component c)
    {
        if (!Lifecycle.Advance(c, LifecycleMove.Awake)) return;
        c.WasWoken = true;
        if (c is MonoBehaviour mb) Register(mb);
        Guard(c, "Awake", static x => x.EngineAwake());
        if (c.IsDestroyedOrDestroying || !c.gameObject.activeInHierarchy) return;
        if (c is Behaviour { enabled: true } b && Lifecycle.Allows(b, LifecycleMove.Enable)) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (!Lifecycle.Advance(b, LifecycleMove.Enable)) return;
        Guard(b, "OnEnable", static x => ((Behaviour)x).EngineEnable());
        if (b is MonoBehaviour mb && !b.IsDestroyedOrDestroying && Lifecycle.Allows(mb, LifecycleMove.Start) && _startQueued.Add(mb)) Queue(mb);
    }

    private void Queue(MonoBehaviour mb)
    {
        _startQueue.Add(mb);
        // The batch a pass trades the queue for can hold as many, so that neither grows when it takes its turn
        // as the queue; a batch being walked may grow so, as its walk goes by index.
        _starting.EnsureCapacity(_startQueue.Count);
    }

    private static void Disable(Behaviour b)
    {
        if (!Lifecycle.Advance(b, LifecycleMove.Disable)) return;
        Guard(b, "OnDisable", static x => ((Behaviour)x).EngineDisable());
    }

    public void OnEnabledChanged(Behaviour b)
    {
        // A component marked for destruction is disabled by its destruction, at the end of the frame.
        if (b.Stage >= LifecycleStage.Destroying || !b.gameObject.IsLive || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && Lifecycle.Allows(b, LifecycleMove.Enable)) Enable(b);
        else if (!b.enabled && Lifecycle.Allows(b, LifecycleMove.Disable)) Disable(b);
    }

    private void Register(MonoBehaviour mb)
    {
        _all.Add(mb);
        // Room to destroy as many objects in one frame as there are behaviours, made while they are made.
        _destroyQueue.EnsureCapacity(_all.Count);
        _updaters.Add(mb);
        _fixedUpdaters.Add(mb);
        _lateUpdaters.Add(mb);
        _guiDrawers.Add(mb);
    }

    // ---- frame passes ----

    /// <summary>Runs the start hook of every component enabled since the last pass.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        (_starting, _startQueue) = (_startQueue, _starting);
        _startQueued.Clear();
        for (var i = 0; i < _starting.Count; i++)
        {
            var mb = _starting[i];
            if (!mb.isActiveAndEnabled || !Lifecycle.Allows(mb, LifecycleMove.Start)) continue;
            Lifecycle.Advance(mb, LifecycleMove.Start);
            Guard(mb, "Start", static x => ((MonoBehaviour)x).Start());
        }
        _starting.Clear();
    }

    public void RunUpdates() => _updaters.Run(static mb => mb.Update(), "Update");
    public void RunFixedUpdates() => _fixedUpdaters.Run(static mb => mb.FixedUpdate(), "FixedUpdate");
    public void RunLateUpdates() => _lateUpdaters.Run(static mb => mb.LateUpdate(), "LateUpdate");
    public void RunGui() => _guiDrawers.Run(static mb => mb.OnGUI(), "OnGUI");

    /// <summary>Sends an app notification to every live behaviour.</summary>
    public void Broadcast(Action<MonoBehaviour> hook, string hookName)
    {
        foreach (var mb in _all.ToArray())
            if (mb.Stage is LifecycleStage.Awoken or LifecycleStage.Started)
                Guard(mb, hookName, x => hook((MonoBehaviour)x));
    }

    /// <summary>Calls a hook and logs what it throws as an unhandled error; the frame goes on.</summary>
    public static void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportUnhandled(c, hook, e); }
    }

    public static void ReportUnhandled(Component c, string hook, Exception e) =>
        Log.Exception(e, $"unhandled error in {c.GetType().Name}.{hook} on \"{SafePath(c)}\"");

    private static string SafePath(Component c)
    {
        try { return c.gameObject.Path; }
        catch (InvalidOperationException) { return "?"; }
    }

    // ---- destruction ----

    public void MarkForDestroy(EngineObject target)
    {
        switch (target)
        {
            case GameObject go when Lifecycle.Allows(go, LifecycleMove.MarkDestroy):
                Lifecycle.Advance(go, LifecycleMove.MarkDestroy);
                _destroyQueue.Add(go);
                break;
            case Transform t:
                MarkForDestroy(t.gameObject);
                break;
            case Component c when Lifecycle.Allows(c, LifecycleMove.MarkDestroy):
                Lifecycle.Advance(c, LifecycleMove.MarkDestroy);
                _destroyQueue.Add(c);
                break;
        }
    }

    public void DestroyLater(EngineObject target, float delay) => _delayedDestroys.Add((target, engine.Time.time + delay));

    /// <summary>Queues the delayed destroys that fell due this frame.</summary>
    public void RunDelayedDestroys()
    {
        var now = engine.Time.time;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Due > now) continue;
            var target = _delayedDestroys[i].Target;
            _delayedDestroys.RemoveAt(i);
            MarkForDestroy(target);
        }
    }

    /// <summary>End of frame: destroys everything marked, and what it marks in turn.</summary>
    public void ProcessDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: DestroyObjectNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
        // A crowd of thousands of behaviours is not walked every frame to find none destroyed.
        if (!_behaviourDestroyed) return;
        _behaviourDestroyed = false;
        _updaters.Compact();
        _fixedUpdaters.Compact();
        _lateUpdaters.Compact();
        _guiDrawers.Compact();
        _all.RemoveAll(static mb => mb.Stage == LifecycleStage.Destroyed);
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.IsLive && go.activeInHierarchy) SleepTree(go);
        var parent = go.transform.parent;
        if (parent is not null) parent.RemoveChildForDestroy(go.transform);
        else go.Scene?.RemoveRoot(go);
        TearDown(go);
    }

    // The tree is already disabled: run destroy hooks and cut every tie.
    private void TearDown(GameObject go)
    {
        if (Lifecycle.Allows(go, LifecycleMove.MarkDestroy)) Lifecycle.Advance(go, LifecycleMove.MarkDestroy);
        using (var children = new PooledSnapshot<Transform>(go.transform.Children))
        {
            foreach (var child in children) TearDown(child.gameObject);
        }
        using var components = new PooledSnapshot<Component>(go.Components);
        foreach (var c in components)
        {
            if (c is Transform) continue;
            if (Lifecycle.Allows(c, LifecycleMove.MarkDestroy)) Lifecycle.Advance(c, LifecycleMove.MarkDestroy);
            if (c.Stage != LifecycleStage.Destroying) continue;
            RunDestroyHook(c);
        }
        Lifecycle.Advance(go.transform, LifecycleMove.MarkDestroy);
        Lifecycle.Advance(go.transform, LifecycleMove.Destroy);
        Lifecycle.Advance(go, LifecycleMove.Destroy);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Stage != LifecycleStage.Destroying) return;
        if (c is Behaviour b && Lifecycle.Allows(b, LifecycleMove.Disable)) Disable(b);
        RunDestroyHook(c);
        c.gameObject.RemoveComponent(c);
    }

    private void RunDestroyHook(Component c)
    {
        if (c.WasWoken) Guard(c, "OnDestroy", static x => x.EngineDestroy());
        Lifecycle.Advance(c, LifecycleMove.Destroy);
        if (c is not MonoBehaviour mb) return;
        _behaviourDestroyed = true;
        engine.Routines.StopAll(mb, includeInvokes: true);
    }

    /// <summary>Destroys every object of a scene at once (a scene switch, the engine's shutdown).</summary>
    public void UnloadScene(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
            if (root.activeInHierarchy && !root.IsDestroyed) SleepTree(root);
        foreach (var root in roots)
            if (!root.IsDestroyed) TearDown(root);
        scene.Roots.Clear();
        scene.IsLoaded = false;
        _startQueue.RemoveAll(static mb => mb.Stage != LifecycleStage.Awoken);
        _startQueued.RemoveWhere(static mb => mb.Stage != LifecycleStage.Awoken);
        _delayedDestroys.RemoveAll(static d => d.Target is GameObject { IsDestroyed: true } or Component { Stage: LifecycleStage.Destroyed });
        ProcessDestroys();
    }
}
