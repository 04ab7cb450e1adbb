using System.Runtime.InteropServices;
using Pellivar.Engine.Core;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Pellivar.Engine.Physics;

/// <summary>
/// The overlap tests of one step: each trigger against the movers near it, trigger after trigger.
/// With many movers near triggers the tests are split into consecutive parts run on the
/// simulation's worker pool, still awake from the step, and the calling thread. A part stamps the
/// pairs that go on unheard and gathers, in order, the overlaps the main thread must book or
/// report, so joining the parts in order gives what one pass gives. Parts only read the movers,
/// the triggers and the pairs, and stamp pairs of their own.
/// </summary>
internal sealed class TriggerScan
{
    /// <summary>Below this many movers near triggers one thread tests faster than several.</summary>
    public const int ParallelFromNearMovers = 512;

    private const int LeastPerPart = 64;

    private readonly List<ScannedTrigger> _triggers = [];
    private readonly List<int> _near = [];
    private ScanPart[] _parts = [];
    private int _used;
    private readonly Action<ScanPart> _scanPart;
    private List<PlacedVolume> _movers = [];
    private TriggerPairs? _pairs;
    private int _stamp;
    private int _scriptHooks;

    public TriggerScan() => _scanPart = Scan;

    /// <summary>Indexes of the movers near each trigger, trigger after trigger, each trigger's in the movers' order.</summary>
    public List<int> Near => _near;

    public ReadOnlySpan<ScannedTrigger> Triggers => CollectionsMarshal.AsSpan(_triggers);

    /// <summary>The parts the last <see cref="Run"/> filled, in order.</summary>
    public ReadOnlySpan<ScanPart> Parts => _parts.AsSpan(0, _used);

    public void Clear()
    {
        _triggers.Clear();
        _near.Clear();
    }

    /// <summary>Adds a trigger placed for this step, whose near movers were just added to <see cref="Near"/>.</summary>
    public void AddTrigger(in PlacedVolume placed, bool hearsStays) =>
        _triggers.Add(new ScannedTrigger(placed, placed.Collider.gameObject, _near.Count, hearsStays));

    /// <summary>
    /// Tests every trigger added since <see cref="Clear"/> against its near movers, on the pool
    /// when <paramref name="onAwakeWorkers"/> and there are many, on this thread otherwise. Pairs
    /// that exist and are heard by no one are stamped with <paramref name="stamp"/>.
    /// </summary>
    public void Run(List<PlacedVolume> movers, TriggerPairs pairs, int stamp, int scriptHooks, bool onAwakeWorkers)
    {
        _movers = movers;
        _pairs = pairs;
        _stamp = stamp;
        _scriptHooks = scriptHooks;
        var count = _near.Count;
        if (!onAwakeWorkers || count < ParallelFromNearMovers || !SharedWorkers.TryTake())
        {
            Split(count, 1);
            Scan(_parts[0]);
            return;
        }
        try
        {
            var pool = JitterPool.Instance;
            var parts = Split(count, Math.Clamp(count / LeastPerPart, 1, 2 * pool.ThreadCount));
            for (var part = 0; part < parts; part++) pool.AddTask(_scanPart, _parts[part]);
            pool.Execute();
        }
        finally
        {
            SharedWorkers.Release();
        }
    }

    private int Split(int count, int parts)
    {
        if (_parts.Length < parts)
        {
            var grown = new ScanPart[parts];
            _parts.CopyTo(grown, 0);
            for (var i = _parts.Length; i < parts; i++) grown[i] = new ScanPart();
            _parts = grown;
        }
        _used = parts;
        var triggers = Triggers;
        var trigger = 0;
        for (var p = 0; p < parts; p++)
        {
            var part = _parts[p];
            part.Start = (int)((long)count * p / parts);
            part.End = (int)((long)count * (p + 1) / parts);
            while (trigger < triggers.Length && triggers[trigger].NearEnd <= part.Start) trigger++;
            part.FirstTrigger = trigger;
            part.Hits.Clear();
        }
        return parts;
    }

    private void Scan(ScanPart part)
    {
        var movers = CollectionsMarshal.AsSpan(_movers);
        var near = CollectionsMarshal.AsSpan(_near);
        var triggers = Triggers;
        var pairs = _pairs!;
        var t = part.FirstTrigger;
        for (var k = part.Start; k < part.End; k++)
        {
            while (k >= triggers[t].NearEnd) t++;
            ref readonly var trigger = ref triggers[t];
            var index = near[k];
            ref readonly var mover = ref movers[index];
            if (!VolumeMath.Overlap(trigger.Placed, mover) || mover.Owner == trigger.Owner) continue;
            if (!pairs.TryFind(TriggerPairs.KeyOf(trigger.Placed.Collider.Id, mover.ColliderId), out var slot)) slot = -1;
            // A crowd resting in a big trigger would report thousands of stays a step that nobody hears.
            else if (!trigger.HearsStays && mover.NoStayHookAt == _scriptHooks)
            {
                pairs.Stamp(slot, _stamp);
                continue;
            }
            part.Hits.Add(new ScanHit(t, index, slot));
        }
    }
}

/// <summary>A trigger placed for a step, the end of its movers in the near list, and whether its side hears stays.</summary>
internal readonly record struct ScannedTrigger(PlacedVolume Placed, GameObject Owner, int NearEnd, bool HearsStays);

/// <summary>An overlap of a trigger and a mover (indexes of the step's lists), and the slot of their pair, or -1 for a new one.</summary>
internal readonly record struct ScanHit(int Trigger, int Mover, int Slot);

/// <summary>One consecutive range of the near list in a <see cref="TriggerScan"/>, and the overlaps found in it.</summary>
internal sealed class ScanPart
{
    public int Start;
    public int End;
    public int FirstTrigger;
    public readonly List<ScanHit> Hits = [];
}
