using System.Runtime.InteropServices;

namespace Pellivar.Engine.Physics;

/// <summary>
/// The trigger pairs overlapping at the last step, each in a slot that keeps its place while the
/// pair lasts. A pair ended frees its slot for the next pair begun, the last freed first, and the
/// ended pairs are swept in slot order: the order the exits have always been reported in. Looking
/// pairs up and stamping distinct pairs may run on several threads at once, while no pair is begun
/// or ended.
/// </summary>
internal sealed class TriggerPairs
{
    private readonly Dictionary<long, int> _slots = [];
    private Slot[] _entries = [];
    private int _used;
    private readonly Stack<int> _free = [];

    private struct Slot
    {
        public long Key;
        public Collider? Trigger;
        public Collider? Other;
        public int Stamp;
    }

    public static long KeyOf(int triggerId, int otherId) => ((long)triggerId << 32) | (uint)otherId;

    public int Count => _slots.Count;

    public void EnsureCapacity(int pairs)
    {
        _slots.EnsureCapacity(pairs);
        if (_entries.Length < pairs) Array.Resize(ref _entries, pairs);
        _free.EnsureCapacity(_entries.Length);
    }

    /// <summary>Finds the pair, looking first in the slot <paramref name="hint"/>, where it was seen last.</summary>
    public bool TryFind(long key, int hint, out int slot)
    {
        if ((uint)hint < (uint)_used && _entries[hint].Key == key)
        {
            slot = hint;
            return true;
        }
        return _slots.TryGetValue(key, out slot);
    }

    /// <summary>Marks the pair as overlapping at step <paramref name="stamp"/>; false when it was marked so already.</summary>
    public bool Stamp(int slot, int stamp)
    {
        ref var pair = ref _entries[slot];
        if (pair.Stamp == stamp) return false;
        pair.Stamp = stamp;
        return true;
    }

    /// <summary>Finds the pair, or begins it at step <paramref name="stamp"/>; true when it is new.</summary>
    public bool FindOrBegin(long key, Collider trigger, Collider other, int stamp, out int slot)
    {
        ref var found = ref CollectionsMarshal.GetValueRefOrAddDefault(_slots, key, out var existed);
        if (existed)
        {
            slot = found;
            return false;
        }
        slot = _free.Count > 0 ? _free.Pop() : Append();
        found = slot;
        _entries[slot] = new Slot { Key = key, Trigger = trigger, Other = other, Stamp = stamp };
        return true;
    }

    /// <summary>
    /// Ends, in slot order, the pairs not stamped at step <paramref name="stamp"/>, and reports
    /// their exits, but for pairs of a collider that left physics (it gets a new number when it
    /// comes back): those end without a report.
    /// </summary>
    public void EndUnstamped(int stamp, List<TriggerReport> exits)
    {
        for (var slot = 0; slot < _used; slot++)
        {
            ref var pair = ref _entries[slot];
            if (pair.Trigger is null || pair.Stamp == stamp) continue;
            _slots.Remove(pair.Key);
            _free.Push(slot);
            var trigger = pair.Trigger;
            var other = pair.Other!;
            var key = pair.Key;
            pair = default;
            if (trigger.Id == (int)(key >> 32) && other.Id == (int)(key & 0xffffffff) && trigger.System is not null && other.System is not null)
                exits.Add(new TriggerReport(TriggerPhase.Exit, trigger, other));
        }
    }

    public void Clear()
    {
        _slots.Clear();
        Array.Clear(_entries, 0, _used);
        _used = 0;
        _free.Clear();
    }

    private int Append()
    {
        if (_used == _entries.Length)
        {
            Array.Resize(ref _entries, Math.Max(4, _entries.Length * 2));
            // Every slot may be freed in one step: the sweep then pushes without growing.
            _free.EnsureCapacity(_entries.Length);
        }
        return _used++;
    }
}
