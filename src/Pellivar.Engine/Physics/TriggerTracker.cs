using System.Numerics;
using System.Runtime.InteropServices;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Finds which solid colliders of dynamic bodies overlap which triggers after each step, exactly
/// and with no lag, and turns the change since the previous step into enter, stay and exit
/// reports. Triggers are not simulation bodies, so they never push. Each trigger is tested only
/// against the movers whose height lies within reach of it, found in a list sorted by height, and
/// in the movers' own order, so the reports come as if every mover had been tested; a crowd's
/// tests run on the simulation's threads (<see cref="TriggerScan"/>). Main thread only.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly List<Collider> _triggers = [];
    private readonly List<PlacedVolume> _movers = [];
    private float[] _heights = [];
    private int[] _byHeight = [];
    private int _sortedCount = -1;
    private readonly TriggerScan _scan = new();
    private int[] _nearMarks = [];
    private int _nearStamp;
    private float _widestMover;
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
        _movers.Clear();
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
        _movers.EnsureCapacity(_reserved);
        _scan.Near.EnsureCapacity(_reserved);
        _pairs.EnsureCapacity(_reserved);
        _reports.EnsureCapacity(_reserved);
        GrowOrder(_reserved);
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
            var center = position + Vector3.Transform(frame.Offset + Vector3.Transform(volume.Center, frame.Rotation), rotation);
            movers.Add(new PlacedVolume(collider, volume, center, localRotation, volume.BoundingRadius)
            {
                ColliderId = collider.Id,
                Owner = collider.gameObject,
                NoStayHookAt = collider.NoStayHookAt,
            });
        }
    }

    /// <summary>Adds movers placed by <see cref="PlaceMovers"/> after those already added.</summary>
    public void AddMovers(List<PlacedVolume> movers) => _movers.AddRange(CollectionsMarshal.AsSpan(movers));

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
        SortByHeight();
        _scan.Clear();
        foreach (var trigger in _triggers)
        {
            var placed = Place(trigger);
            FindNear(placed);
            _scan.AddTrigger(placed, EventDispatch.HasStayReceiver(trigger));
        }
        var scriptHooks = EngineContext.Current.ScriptHooksVersion;
        _scan.Run(_movers, _pairs, _stamp, scriptHooks, onAwakeWorkers);
        BookAndReport(scriptHooks);
        _pairs.EndUnstamped(_stamp, _reports);
    }

    // The overlaps the scan left to this thread, in order: pairs begun, and pairs going on that someone may hear.
    private void BookAndReport(int scriptHooks)
    {
        var movers = CollectionsMarshal.AsSpan(_movers);
        var triggers = _scan.Triggers;
        foreach (var part in _scan.Parts)
            foreach (var hit in CollectionsMarshal.AsSpan(part.Hits))
            {
                ref readonly var trigger = ref triggers[hit.Trigger];
                var other = movers[hit.Mover].Collider;
                var slot = hit.Slot;
                if (slot < 0 && _pairs.FindOrBegin(TriggerPairs.KeyOf(trigger.Placed.Collider.Id, other.Id), trigger.Placed.Collider, other, _stamp, out slot))
                {
                    _reports.Add(new TriggerReport(TriggerPhase.Enter, trigger.Placed.Collider, other));
                    continue;
                }
                _pairs.Stamp(slot, _stamp);
                if (!trigger.HearsStays && !(other.MayHearStays(scriptHooks) && EventDispatch.HasStayReceiver(other))) continue;
                _reports.Add(new TriggerReport(TriggerPhase.Stay, trigger.Placed.Collider, other));
            }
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

    // From one step to the next the movers barely change places in height, so last step's order is
    // sorted again by insertion; a big reshuffle (a course turned over) or a changed crowd sorts afresh.
    private void SortByHeight()
    {
        var count = _movers.Count;
        GrowOrder(count);
        var movers = CollectionsMarshal.AsSpan(_movers);
        _widestMover = 0;
        for (var i = 0; i < count; i++) _widestMover = MathF.Max(_widestMover, movers[i].Reach);
        if (count != _sortedCount)
        {
            for (var i = 0; i < count; i++)
            {
                _heights[i] = movers[i].Center.Y;
                _byHeight[i] = i;
            }
            Array.Sort(_heights, _byHeight, 0, count);
            _sortedCount = count;
            return;
        }
        for (var k = 0; k < count; k++) _heights[k] = movers[_byHeight[k]].Center.Y;
        if (!TryInsertionSort(count, 8 * count)) Array.Sort(_heights, _byHeight, 0, count);
    }

    private void GrowOrder(int count)
    {
        if (_heights.Length >= count) return;
        var size = Math.Max(count, _heights.Length * 2);
        _heights = new float[size];
        _byHeight = new int[size];
        _nearMarks = new int[size];
        _sortedCount = -1;
    }

    // Sorts the heights and their movers in place, giving up after a number of moves.
    private bool TryInsertionSort(int count, int budget)
    {
        for (var k = 1; k < count; k++)
        {
            var height = _heights[k];
            var index = _byHeight[k];
            var j = k - 1;
            while (j >= 0 && _heights[j] > height)
            {
                if (--budget < 0)
                {
                    _heights[j + 1] = height;
                    _byHeight[j + 1] = index;
                    return false;
                }
                _heights[j + 1] = _heights[j];
                _byHeight[j + 1] = _byHeight[j];
                j--;
            }
            _heights[j + 1] = height;
            _byHeight[j + 1] = index;
        }
        return true;
    }

    // Adds to the scan the movers whose height is within reach of the trigger, in the order of the movers' list.
    private void FindNear(in PlacedVolume trigger)
    {
        var near = _scan.Near;
        var first = near.Count;
        var count = _movers.Count;
        var reach = HalfHeight(trigger) + _widestMover;
        var low = trigger.Center.Y - reach;
        var high = trigger.Center.Y + reach;
        var from = Array.BinarySearch(_heights, 0, count, low);
        if (from < 0) from = ~from;
        // Equal heights may sit on either side of the one found.
        while (from > 0 && _heights[from - 1] >= low) from--;
        var to = from;
        while (to < count && _heights[to] <= high) to++;
        var found = to - from;
        if (found * 8 < count)
        {
            for (var i = from; i < to; i++) near.Add(_byHeight[i]);
            CollectionsMarshal.AsSpan(near)[first..].Sort();
            return;
        }
        // A trigger holding much of the crowd: marking and walking the list beats sorting.
        _nearStamp++;
        var lowest = count;
        var highest = -1;
        for (var i = from; i < to; i++)
        {
            var index = _byHeight[i];
            _nearMarks[index] = _nearStamp;
            lowest = Math.Min(lowest, index);
            highest = Math.Max(highest, index);
        }
        for (var i = lowest; i <= highest; i++)
            if (_nearMarks[i] == _nearStamp) near.Add(i);
    }

    // Half the height of the world-aligned box around a placed volume: a flat gate reaches far less up than its bounding sphere.
    private static float HalfHeight(in PlacedVolume placed)
    {
        var volume = placed.Volume;
        if (!volume.IsBox) return volume.Radius;
        var q = placed.Rotation;
        var h = volume.HalfExtents;
        return MathF.Abs(Vector3.Transform(Vector3.UnitX, q).Y) * h.X
            + MathF.Abs(Vector3.Transform(Vector3.UnitY, q).Y) * h.Y
            + MathF.Abs(Vector3.Transform(Vector3.UnitZ, q).Y) * h.Z;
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
}
