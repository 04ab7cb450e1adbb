using Pellivar.Engine.Logging;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Core;

/// <summary>
/// The lifecycle of every live component: creation, enabling, starting, the frame passes, and
/// destruction at the end of the frame. Lists are walked by index up to their length at the start
/// of a pass, so what is added during a pass takes part from the next one. Main thread only.
/// </summary>
internal static class World
{
    private static readonly HookList Updaters = new(HookSet.Update);
    private static readonly HookList FixedUpdaters = new(HookSet.FixedUpdate);
    private static readonly HookList LateUpdaters = new(HookSet.LateUpdate);
    private static readonly HookList GuiDrawers = new(HookSet.OnGUI);
    private static readonly List<MonoBehaviour> All = [];
    private static readonly List<MonoBehaviour> StartQueue = [];
    // The members of StartQueue, so that a burst of new components does not search the queue for each one.
    private static readonly HashSet<MonoBehaviour> StartQueued = new(ReferenceEqualityComparer.Instance);
    private static readonly List<EngineObject> DestroyQueue = [];
    private static readonly List<(EngineObject Target, float Due)> DelayedDestroys = [];

    public static int LiveBehaviourCount => All.Count;

    // ---- creation and activation ----

    public static void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (!go.IsLive || !go.activeInHierarchy) return;
        Wake(c);
    }

    /// <summary>An object tree entered a running scene: wake what is active in it.</summary>
    public static void OnObjectBecameLive(GameObject go)
    {
        if (go.activeInHierarchy) WakeTree(go);
    }

    public static void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (!go.IsLive) return;
        if (nowActive) WakeTree(go);
        else SleepTree(go);
    }

    private static void WakeTree(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is Transform) continue;
            if (c.Stage == LifecycleStage.Attached) Wake(c);
            else if (c is Behaviour b && b.enabled && !b.IsLiveEnabled && c.Stage < LifecycleStage.Destroying) Enable(b);
            if (go.IsDestroyedOrDestroying || !go.activeInHierarchy) return;
        }
        foreach (var child in go.transform.Children.ToArray()) WakeTree(child.gameObject);
    }

    private static void SleepTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour { IsLiveEnabled: true } b) Disable(b);
        if (go.Components.Count > 1) RoutineScheduler.StopRoutinesOf(go);
        foreach (var child in go.transform.Children.ToArray())
            if (child.gameObject.activeSelf) SleepTree(child.gameObject);
    }

    private static void Wake(Component c)
    {
        c.Stage = LifecycleStage.Awoken;
        c.WasWoken = true;
        if (c is MonoBehaviour mb) Register(mb);
        Guard(c, "Awake", static x => x.EngineAwake());
        if (c.IsDestroyedOrDestroying || !c.gameObject.activeInHierarchy) return;
        if (c is Behaviour { enabled: true } b) Enable(b);
    }

    private static void Enable(Behaviour b)
    {
        b.IsLiveEnabled = true;
        Guard(b, "OnEnable", static x => ((Behaviour)x).EngineEnable());
        if (b is MonoBehaviour { Stage: LifecycleStage.Awoken } mb && !b.IsDestroyedOrDestroying && StartQueued.Add(mb))
            StartQueue.Add(mb);
    }

    private static void Disable(Behaviour b)
    {
        b.IsLiveEnabled = false;
        Guard(b, "OnDisable", static x => ((Behaviour)x).EngineDisable());
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        if (b.Stage is LifecycleStage.Attached or >= LifecycleStage.Destroying || !b.gameObject.IsLive || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.IsLiveEnabled) Enable(b);
        else if (!b.enabled && b.IsLiveEnabled) Disable(b);
    }

    private static void Register(MonoBehaviour mb)
    {
        All.Add(mb);
        Updaters.Add(mb);
        FixedUpdaters.Add(mb);
        LateUpdaters.Add(mb);
        GuiDrawers.Add(mb);
    }

    // ---- frame passes ----

    /// <summary>Runs the start hook of every component enabled since the last pass.</summary>
    public static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        var batch = StartQueue.ToArray();
        StartQueue.Clear();
        StartQueued.Clear();
        foreach (var mb in batch)
        {
            if (mb.Stage != LifecycleStage.Awoken || !mb.isActiveAndEnabled) continue;
            mb.Stage = LifecycleStage.Started;
            Guard(mb, "Start", static x => ((MonoBehaviour)x).Start());
        }
    }

    public static void RunUpdates() => Updaters.Run(static mb => mb.Update(), "Update");
    public static void RunFixedUpdates() => FixedUpdaters.Run(static mb => mb.FixedUpdate(), "FixedUpdate");
    public static void RunLateUpdates() => LateUpdaters.Run(static mb => mb.LateUpdate(), "LateUpdate");
    public static void RunGui() => GuiDrawers.Run(static mb => mb.OnGUI(), "OnGUI");

    /// <summary>Sends an app notification to every live behaviour.</summary>
    public static void Broadcast(Action<MonoBehaviour> hook, string hookName)
    {
        foreach (var mb in All.ToArray())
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

    public static void MarkForDestroy(EngineObject target)
    {
        switch (target)
        {
            case GameObject go when !go.IsDestroyedOrDestroying:
                go.MarkDestroying();
                DestroyQueue.Add(go);
                break;
            case Transform t:
                MarkForDestroy(t.gameObject);
                break;
            case Component c when c.Stage < LifecycleStage.Destroying:
                c.Stage = LifecycleStage.Destroying;
                DestroyQueue.Add(c);
                break;
        }
    }

    public static void DestroyLater(EngineObject target, float delay) => DelayedDestroys.Add((target, Time.time + delay));

    /// <summary>Queues the delayed destroys that fell due this frame.</summary>
    public static void RunDelayedDestroys()
    {
        for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            if (DelayedDestroys[i].Due > Time.time) continue;
            var target = DelayedDestroys[i].Target;
            DelayedDestroys.RemoveAt(i);
            MarkForDestroy(target);
        }
    }

    /// <summary>End of frame: destroys everything marked, and what it marks in turn.</summary>
    public static void ProcessDestroys()
    {
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            switch (DestroyQueue[i])
            {
                case GameObject go: DestroyObjectNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        DestroyQueue.Clear();
        Updaters.Compact();
        FixedUpdaters.Compact();
        LateUpdaters.Compact();
        GuiDrawers.Compact();
        All.RemoveAll(mb => mb.Stage == LifecycleStage.Destroyed);
    }

    private static void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.IsLive && go.activeInHierarchy) SleepTree(go);
        var parent = go.transform.parent;
        if (parent is not null) parent.RemoveChildForDestroy(go.transform);
        else go.Scene?.RemoveRoot(go);
        TearDown(go);
    }

    // The tree is already disabled: run destroy hooks and cut every tie.
    private static void TearDown(GameObject go)
    {
        go.MarkDestroying();
        foreach (var child in go.transform.Children.ToArray()) TearDown(child.gameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Transform) continue;
            c.Stage = LifecycleStage.Destroying;
            if (c.WasWoken) Guard(c, "OnDestroy", static x => x.EngineDestroy());
            c.Stage = LifecycleStage.Destroyed;
            if (c is MonoBehaviour mb) RoutineScheduler.StopAll(mb, includeInvokes: true);
        }
        go.transform.Stage = LifecycleStage.Destroyed;
        go.MarkDestroyed();
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.Stage == LifecycleStage.Destroyed) return;
        if (c is Behaviour { IsLiveEnabled: true } b) Disable(b);
        if (c.WasWoken) Guard(c, "OnDestroy", static x => x.EngineDestroy());
        c.Stage = LifecycleStage.Destroyed;
        if (c is MonoBehaviour mb) RoutineScheduler.StopAll(mb, includeInvokes: true);
        c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys every object of a scene at once (a scene switch).</summary>
    public static void UnloadScene(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
            if (root.activeInHierarchy && !root.IsDestroyed) SleepTree(root);
        foreach (var root in roots)
            if (!root.IsDestroyed) TearDown(root);
        scene.Roots.Clear();
        scene.IsLoaded = false;
        StartQueue.RemoveAll(mb => mb.Stage != LifecycleStage.Awoken);
        StartQueued.RemoveWhere(mb => mb.Stage != LifecycleStage.Awoken);
        DelayedDestroys.RemoveAll(d => d.Target is GameObject { IsDestroyed: true } or Component { Stage: LifecycleStage.Destroyed });
        ProcessDestroys();
    }

    public static void Reset()
    {
        Updaters.Clear();
        FixedUpdaters.Clear();
        LateUpdaters.Clear();
        GuiDrawers.Clear();
        All.Clear();
        StartQueue.Clear();
        StartQueued.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
    }
}
