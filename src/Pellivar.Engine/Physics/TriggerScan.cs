using System.Numerics;
using System.Runtime.InteropServices;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>
/// The overlap tests of one step: every mover against every trigger. The movers are read in the
/// lists they were placed in, one after the other. A crowd's movers are split into consecutive
/// ranges tested on the simulation's worker pool, still awake from the step, and the calling
/// thread. A range tests trigger after trigger, each against its movers in order, so that the
/// trigger's data stay at hand; it stamps the pairs that go on unheard and gathers the overlaps
/// the main thread must book or report. The ranges' overlaps are then put in trigger order, each
/// trigger's in the movers' order, which is what one range over all movers gives.
/// Ranges only read the movers, the triggers and the pairs, and stamp pairs of their own.
/// </summary>
internal sealed class TriggerScan
{
    /// <summary>Below this many movers one thread tests faster than several.</summary>
    public const int ParallelFromMovers = 512;

    private const int LeastPerPart = 128;

    private readonly List<ScannedTrigger> _triggers = [];
    private ScanPart[] _parts = [];
    private int _used;
    private readonly Action<ScanPart> _scanPart;
    private ScanHit[] _ordered = [];
    private int _orderedCount;
    private int[] _firstOfTrigger = [];
    private List<List<PlacedVolume>> _movers = [];
    private TriggerPairs? _pairs;
    private int _stamp;
    private int _scriptHooks;

    public TriggerScan() => _scanPart = Scan;

    public ReadOnlySpan<ScannedTrigger> Triggers => CollectionsMarshal.AsSpan(_triggers);

    /// <summary>How many pairs the last <see cref="Run"/> stamped itself.</summary>
    public int Stamped { get; private set; }

    /// <summary>The overlaps the last <see cref="Run"/> left to the main thread, trigger after trigger, each trigger's in the movers' order.</summary>
    public ReadOnlySpan<ScanHit> Hits => _ordered.AsSpan(0, _orderedCount);

    /// <summary>Forgets the triggers and the overlaps of the last run.</summary>
    public void Clear()
    {
        _triggers.Clear();
        Array.Clear(_ordered, 0, _orderedCount);
        _orderedCount = 0;
    }

    /// <summary>Adds a trigger placed for this step; <paramref name="hearsStays"/> when its side hears colliders staying in it.</summary>
    public void AddTrigger(in PlacedVolume placed, bool hearsStays) =>
        _triggers.Add(new ScannedTrigger(placed, placed.Collider.gameObject, HalfHeight(placed), hearsStays));

    /// <summary>
    /// Tests the movers against the triggers added since <see cref="Clear"/>, on the pool when
    /// <paramref name="onAwakeWorkers"/> and the movers are many, on this thread otherwise. Pairs
    /// that exist and are heard by no one are stamped with <paramref name="stamp"/>.
    /// </summary>
    public void Run(List<List<PlacedVolume>> movers, TriggerPairs pairs, int stamp, int scriptHooks, bool onAwakeWorkers)
    {
        _movers = movers;
        _pairs = pairs;
        _stamp = stamp;
        _scriptHooks = scriptHooks;
        var count = 0;
        if (_triggers.Count > 0)
            foreach (var list in movers) count += list.Count;
        if (!onAwakeWorkers || count < ParallelFromMovers || !SharedWorkers.TryTake())
        {
            Split(count, 1);
            Scan(_parts[0]);
        }
        else
        {
            try
            {
                var parts = Split(count, PartsFor(count));
                SharedWorkers.Run(_scanPart, _parts.AsSpan(0, parts));
            }
            finally
            {
                SharedWorkers.Release();
            }
        }
        OrderByTrigger();
    }

    /// <summary>
    /// Makes the ranges, and room for their overlaps and the ordered ones, for a run over
    /// <paramref name="movers"/> movers, each overlapping one trigger, on one thread or on the pool,
    /// so that they grow in the frame that makes a body rather than in a later step.
    /// </summary>
    public void Reserve(int movers)
    {
        var parts = movers < ParallelFromMovers ? 1 : PartsFor(movers);
        SharedWorkers.Grow(ref _parts, parts);
        _parts[0].Hits.EnsureCapacity(movers);
        // A range holds fewer than two least ranges' worth of movers until the pool's share is more.
        var perPart = Math.Max(2 * LeastPerPart, movers / parts + 1);
        for (var p = 1; p < parts; p++) _parts[p].Hits.EnsureCapacity(perPart);
        if (_ordered.Length < movers) Array.Resize(ref _ordered, movers);
    }

    // The ranges a run over this many movers on the pool is split into.
    private static int PartsFor(int movers) => Math.Clamp(movers / LeastPerPart, 1, SharedWorkers.MostParts);

    private int Split(int count, int parts)
    {
        SharedWorkers.Grow(ref _parts, parts);
        _used = parts;
        for (var p = 0; p < parts; p++)
        {
            var part = _parts[p];
            part.Start = SharedWorkers.PartStart(count, p, parts);
            part.End = SharedWorkers.PartStart(count, p + 1, parts);
            part.Hits.Clear();
            part.Stamped = 0;
        }
        return parts;
    }

    // Trigger after trigger, the movers numbered from the part's start to its end, counted over the lists one after the other.
    private void Scan(ScanPart part)
    {
        for (var t = 0; t < _triggers.Count; t++)
        {
            var first = 0;
            foreach (var list in _movers)
            {
                var movers = CollectionsMarshal.AsSpan(list);
                var from = Math.Max(part.Start - first, 0);
                var to = Math.Min(part.End - first, movers.Length);
                if (from < to) Scan(t, movers[from..to], part);
                first += movers.Length;
                if (first >= part.End) break;
            }
        }
    }

    private void Scan(int t, ReadOnlySpan<PlacedVolume> movers, ScanPart part)
    {
        ref readonly var trigger = ref Triggers[t];
        var placed = trigger.Placed;
        var height = placed.Center.Y;
        var halfHeight = trigger.HalfHeight;
        var owner = trigger.Owner;
        var id = placed.Collider.Id;
        var unheard = !trigger.HearsStays;
        var pairs = _pairs!;
        for (var i = 0; i < movers.Length; i++)
        {
            ref readonly var mover = ref movers[i];
            if (MathF.Abs(mover.Center.Y - height) > halfHeight + mover.Reach) continue;
            if (!VolumeMath.Overlap(placed, mover) || mover.Owner == owner) continue;
            if (!pairs.TryFind(TriggerPairs.KeyOf(id, mover.ColliderId), mover.PairSlot, out var slot)) slot = -1;
            // A crowd resting in a big trigger would report thousands of stays a step that nobody hears.
            else if (unheard && mover.NoStayHookAt == _scriptHooks)
            {
                if (pairs.Stamp(slot, _stamp)) part.Stamped++;
                continue;
            }
            part.Hits.Add(new ScanHit(t, mover.Collider, mover.ColliderId, slot));
        }
    }

    // The parts' hits, each part's trigger after trigger in mover order, put in trigger order without disturbing the movers' order.
    private void OrderByTrigger()
    {
        var triggers = _triggers.Count;
        if (_firstOfTrigger.Length < triggers + 1) _firstOfTrigger = new int[Math.Max(triggers + 1, _firstOfTrigger.Length * 2)];
        var first = _firstOfTrigger.AsSpan(0, triggers + 1);
        first.Clear();
        var parts = _parts.AsSpan(0, _used);
        Stamped = 0;
        foreach (var part in parts)
        {
            Stamped += part.Stamped;
            foreach (var hit in CollectionsMarshal.AsSpan(part.Hits))
                first[hit.Trigger + 1]++;
        }
        for (var t = 0; t < triggers; t++) first[t + 1] += first[t];
        _orderedCount = first[triggers];
        if (_ordered.Length < _orderedCount) _ordered = new ScanHit[Math.Max(_orderedCount, _ordered.Length * 2)];
        foreach (var part in parts)
            foreach (var hit in CollectionsMarshal.AsSpan(part.Hits))
                _ordered[first[hit.Trigger]++] = hit;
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
}

/// <summary>A trigger placed for a step, the half height of the box around it, and whether its side hears stays.</summary>
internal readonly record struct ScannedTrigger(PlacedVolume Placed, GameObject Owner, float HalfHeight, bool HearsStays);

/// <summary>An overlap of a trigger (its index in the step's list) and a mover's collider with its number when placed, and the slot of their pair, or -1 for a new one.</summary>
internal readonly record struct ScanHit(int Trigger, Collider Other, int OtherId, int Slot);

/// <summary>One consecutive range of the movers in a <see cref="TriggerScan"/>, the overlaps found in it, and how many pairs it stamped.</summary>
internal sealed class ScanPart
{
    public int Start;
    public int End;
    public int Stamped;
    public readonly List<ScanHit> Hits = [];
}
