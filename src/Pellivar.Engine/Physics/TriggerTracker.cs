using System.Numerics;
using System.Runtime.InteropServices;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Finds which solid colliders of dynamic bodies overlap which triggers after each step, exactly
/// and with no lag, and turns the change since the previous step into enter, stay and exit
/// reports. Triggers are not simulation bodies, so they never push. The reports come trigger
/// after trigger, each trigger's in the movers' order; a crowd is tested on the simulation's
/// threads (<see cref="TriggerScan"/>). Main thread only.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> _triggers = [];
    // The chunks' lists of this step's movers, in order.
    private readonly List<List<PlacedVolume>> _movers = [];
    private readonly TriggerScan _scan = new();
    private readonly TriggerPairs _pairs = new();
    private readonly List<TriggerReport> _reports = [];
    private int _stamp;
    private int _reserved;

    public IReadOnlyList<Collider> Triggers => _triggers;

    public void Add(Collider trigger)
    {
        _triggers.Add(trigger);
        trigger.TriggerChainVersion = -1;
    }

    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    public bool Contains(Collider collider) => _triggers.Contains(collider);

    /// <summary>The trigger's size or centre changed; its volume is rebuilt before the next test.</summary>
    public void MarkChanged(Collider trigger) => trigger.TriggerChainVersion = -1;

    public void Clear()
    {
        _triggers.Clear();
        ClearMovers();
        _scan.Clear();
        _pairs.Clear();
        _reports.Clear();
    }

    /// <summary>
    /// Sizes the step's buffers for <paramref name="bodies"/> movers, doubling as the world grows, so
    /// that they grow in the frame that makes a body rather than in a later step.
    /// </summary>
    public void Reserve(int bodies)
    {
        if (bodies <= _reserved) return;
        _reserved = Math.Max(bodies, _reserved * 2);
        _pairs.EnsureCapacity(_reserved);
        _reports.EnsureCapacity(_reserved);
        _scan.Reserve(_reserved);
        _movers.EnsureCapacity(SharedWorkers.MostParts);
    }

    /// <summary>True while there are triggers, or pairs still to end: only then are movers worth collecting.</summary>
    public bool Watching => _triggers.Count > 0 || _pairs.Count > 0;

    /// <summary>Forgets the movers of the last step; the new step's are added as their poses are written.</summary>
    public void ClearMovers() => _movers.Clear();

    /// <summary>
    /// Appends to <paramref name="movers"/>, a chunk's list that <see cref="AddMovers"/> takes in
    /// later, a dynamic body's solid colliders placed at the pose just written to its transform.
    /// Reads only the body and its colliders, so chunks may do it on several threads at once; it
    /// notes with each what the tests read of the collider, so that they need not fetch it.
    /// </summary>
    public static void PlaceMovers(PhysicsBody body, List<PlacedVolume> movers)
    {
        var position = body.WrittenPosition;
        var rotation = body.WrittenRotation;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Shapes.Length == 0) continue;
            var frame = collider.BuiltFrame;
            var volume = collider.Volume;
            var localRotation = frame.OnBodyTransform ? rotation : rotation * frame.Rotation;
            // A ball sits on its body's centre: its centre needs no turning.
            var local = volume.Center == Vector3.Zero ? frame.Offset : frame.Offset + Vector3.Transform(volume.Center, frame.Rotation);
            var center = local == Vector3.Zero ? position : position + Vector3.Transform(local, rotation);
            movers.Add(new PlacedVolume(collider, volume, center, localRotation, volume.BoundingRadius)
            {
                ColliderId = collider.Id,
                Owner = collider.gameObject,
                NoStayHookAt = collider.NoStayHookAt,
                PairSlot = collider.TriggerPairSlot,
            });
        }
    }

    /// <summary>
    /// Adds movers placed by <see cref="PlaceMovers"/> after those already added. The list is read
    /// in place by the next <see cref="Detect"/>, so it must stay as it is until then.
    /// </summary>
    public void AddMovers(List<PlacedVolume> movers) => _movers.Add(movers);

    /// <summary>
    /// Tests the movers added since <see cref="ClearMovers"/> against every trigger and queues the
    /// reports; a crowd's tests run on the simulation's workers when <paramref name="onAwakeWorkers"/>
    /// (the step just ran on them, so they need no waking).
    /// </summary>
    public void Detect(bool onAwakeWorkers)
    {
        _reports.Clear();
        if (!Watching) return;
        _stamp++;
        _scan.Clear();
        foreach (var trigger in _triggers) _scan.AddTrigger(Place(trigger), EventDispatch.HasStayReceiver(trigger));
        var scriptHooks = EngineContext.Current.ScriptHooksVersion;
        _scan.Run(_movers, _pairs, _stamp, scriptHooks, onAwakeWorkers);
        var stamped = _scan.Stamped + BookAndReport(scriptHooks);
        // When every pair was stamped, none ended: the sweep is spared.
        if (stamped != _pairs.Count) _pairs.EndUnstamped(_stamp, _reports);
    }

    // The overlaps the scan left to this thread, in order: pairs begun, and pairs going on that someone may hear. Returns how many pairs it stamped or began.
    private int BookAndReport(int scriptHooks)
    {
        var stamped = 0;
        var triggers = _scan.Triggers;
        foreach (var hit in _scan.Hits)
        {
            ref readonly var trigger = ref triggers[hit.Trigger];
            var other = hit.Other;
            var slot = hit.Slot;
            if (slot < 0 && _pairs.FindOrBegin(TriggerPairs.KeyOf(trigger.Placed.Collider.Id, hit.OtherId), trigger.Placed.Collider, other, _stamp, out slot))
            {
                other.TriggerPairSlot = slot;
                _reports.Add(new TriggerReport(TriggerPhase.Enter, trigger.Placed.Collider, other));
                stamped++;
                continue;
            }
            if (_pairs.Stamp(slot, _stamp)) stamped++;
            if (!trigger.HearsStays && !(other.MayHearStays(scriptHooks) && EventDispatch.HasStayReceiver(other))) continue;
            _reports.Add(new TriggerReport(TriggerPhase.Stay, trigger.Placed.Collider, other));
        }
        return stamped;
    }

    /// <summary>Sends the queued reports to both objects; a report whose collider left physics meanwhile is dropped.</summary>
    public void Deliver()
    {
        for (var i = 0; i < _reports.Count; i++)
        {
            var report = _reports[i];
            if (!report.Trigger.IsReportable || !report.Other.IsReportable) continue;
            EventDispatch.SendTrigger(report.Phase, report.Trigger, report.Other);
            if (!report.Trigger.IsReportable || !report.Other.IsReportable) continue;
            EventDispatch.SendTrigger(report.Phase, report.Other, report.Trigger);
        }
        _reports.Clear();
    }

    // A trigger's volume where its transform is now; rebuilt only when its pose chain or size changed.
    private static PlacedVolume Place(Collider trigger)
    {
        var t = trigger.transform;
        var chain = PhysicsSystem.ChainVersion(t, null);
        if (chain != trigger.TriggerChainVersion)
        {
            trigger.TriggerChainVersion = chain;
            var scale = t.lossyScale;
            trigger.Volume = trigger.BuildTriggerVolume(scale);
            trigger.TriggerPosition = t.position;
            trigger.TriggerRotation = t.rotation;
        }
        var volume = trigger.Volume;
        var center = trigger.TriggerPosition + Vector3.Transform(volume.Center, trigger.TriggerRotation);
        return new PlacedVolume(trigger, volume, center, trigger.TriggerRotation, volume.BoundingRadius);
    }
}

internal enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}

internal readonly record struct TriggerReport(TriggerPhase Phase, Collider Trigger, Collider Other);

/// <summary>A collider's volume placed in the world: its centre, the rotation of its axes, and the radius of a sphere around it.</summary>
internal readonly record struct PlacedVolume(Collider Collider, TriggerVolume Volume, Vector3 Center, Quaternion Rotation, float Reach)
{
    /// <summary>For a mover: its collider's number, as the collider had it when placed.</summary>
    public int ColliderId { get; init; }

    /// <summary>For a mover: its collider's object.</summary>
    public GameObject? Owner { get; init; }

    /// <summary>For a mover: its collider's <see cref="Collider.NoStayHookAt"/> when placed.</summary>
    public int NoStayHookAt { get; init; } = -1;

    /// <summary>For a mover: its collider's <see cref="Collider.TriggerPairSlot"/> when placed.</summary>
    public int PairSlot { get; init; } = -1;
}
