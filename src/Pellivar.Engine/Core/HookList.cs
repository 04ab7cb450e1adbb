namespace Pellivar.Engine.Core;

/// <summary>The behaviours that override one frame hook, called in the order they were created.</summary>
internal sealed class HookList(HookSet hook)
{
    private readonly List<MonoBehaviour> _items = [];

    public void Add(MonoBehaviour mb)
    {
        if ((mb.Hooks & hook) != 0) _items.Add(mb);
    }

    /// <summary>Calls the hook on every started, enabled, active member; members added meanwhile wait for the next pass.</summary>
    public void Run(Action<MonoBehaviour> call, string hookName)
    {
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var mb = _items[i];
            if (mb.Stage != LifecycleStage.Started || !mb.IsLiveEnabled) continue;
            try { call(mb); }
            catch (Exception e) { World.ReportUnhandled(mb, hookName, e); }
        }
    }

    public void Compact() => _items.RemoveAll(static mb => mb.Stage == LifecycleStage.Destroyed);

    public void Clear() => _items.Clear();
}
