using System.Numerics;
using Jitter2.Dynamics;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Turns the simulation's contact events into collision-enter reports per pair of colliders.
/// Only bodies with a collision hook raise events. They may arrive on worker threads during a
/// step; each thread queues into a list of its own, so the threads never wait for each other, and
/// after the step the lists are merged, put in a fixed order and delivered on the main thread.
/// </summary>
internal sealed class ContactTracker : IDisposable
{
    private readonly PhysicsSystem _system;
    private readonly object _gate = new();
    private readonly List<List<ContactEvent>> _queues = [];
    private readonly ThreadLocal<List<ContactEvent>> _queue;
    private readonly List<ContactEvent> _events = [];
    private readonly Dictionary<long, int> _touching = [];
    private readonly List<CollisionReport> _reports = [];
    private readonly HashSet<int> _forgotten = [];
    private int _sequence;

    public ContactTracker(PhysicsSystem system)
    {
        _system = system;
        _queue = new ThreadLocal<List<ContactEvent>>(NewQueue);
        OnBegin = arbiter => Queue(arbiter, true);
        OnEnd = arbiter => Queue(arbiter, false);
    }

    /// <summary>Handler for a body's begin-contact event; any thread, during a step.</summary>
    public Action<Arbiter> OnBegin { get; }

    /// <summary>Handler for a body's end-contact event; any thread, during a step.</summary>
    public Action<Arbiter> OnEnd { get; }

    private readonly record struct ContactEvent(ulong Shape1, ulong Shape2, bool Begins, int Sequence, Vector3 Velocity1, Vector3 Velocity2);

    private readonly record struct CollisionReport(Collider First, Collider Second, Vector3 Point, Vector3 RelativeVelocity);

    private void Queue(Arbiter arbiter, bool begins)
    {
        var key = arbiter.Handle.Data.Key;
        var velocity1 = begins ? PhysicsConvert.ToNumerics(arbiter.Body1.Velocity) : Vector3.Zero;
        var velocity2 = begins ? PhysicsConvert.ToNumerics(arbiter.Body2.Velocity) : Vector3.Zero;
        _queue.Value!.Add(new ContactEvent(key.Key1, key.Key2, begins, Interlocked.Increment(ref _sequence), velocity1, velocity2));
    }

    // Once per thread that ever raises an event; the list is kept for the tracker's life.
    private List<ContactEvent> NewQueue()
    {
        var queue = new List<ContactEvent>();
        lock (_gate) _queues.Add(queue);
        return queue;
    }

    // Main thread, after the step: no thread is queueing now.
    private void MergeQueues()
    {
        lock (_gate)
            foreach (var queue in _queues)
            {
                _events.AddRange(queue);
                queue.Clear();
            }
    }

    /// <summary>After the step: counts contacts per collider pair; a pair that starts touching gets a report.</summary>
    public void Collect()
    {
        _reports.Clear();
        DropForgotten();
        MergeQueues();
        if (_events.Count == 0) return;
        // Both bodies of a contact raise its events, and worker threads queue them in any order.
        _events.Sort(static (a, b) =>
        {
            var c = a.Shape1.CompareTo(b.Shape1);
            if (c == 0) c = a.Shape2.CompareTo(b.Shape2);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (i > 0 && SameContact(_events[i - 1], e)) continue;
            if (!_system.TryGetCollider(e.Shape1, out var first) || !_system.TryGetCollider(e.Shape2, out var second)) continue;
            if (first == second) continue;
            var key = PairKey(first, second);
            if (e.Begins)
            {
                _touching.TryGetValue(key, out var count);
                _touching[key] = count + 1;
                if (count == 0 && (IsDynamic(first) || IsDynamic(second)))
                    _reports.Add(new CollisionReport(first, second, ContactPoint(e), e.Velocity1 - e.Velocity2));
            }
            else if (_touching.TryGetValue(key, out var count))
            {
                if (count <= 1) _touching.Remove(key);
                else _touching[key] = count - 1;
            }
        }
        _events.Clear();
        _sequence = 0;
    }

    /// <summary>Sends each report to both objects; a pair whose collider left physics meanwhile is dropped.</summary>
    public void Deliver()
    {
        for (var i = 0; i < _reports.Count; i++)
        {
            var report = _reports[i];
            if (!report.First.IsReportable || !report.Second.IsReportable) continue;
            // A report is built only for an object that has someone to hear it.
            if (EventDispatch.HasCollisionReceiver(report.First))
                EventDispatch.SendCollision(report.First, new Collision(report.Second, report.Point, report.RelativeVelocity));
            if (!report.First.IsReportable || !report.Second.IsReportable) continue;
            if (EventDispatch.HasCollisionReceiver(report.Second))
                EventDispatch.SendCollision(report.Second, new Collision(report.First, report.Point, -report.RelativeVelocity));
        }
        _reports.Clear();
    }

    /// <summary>
    /// Forgets the contacts of a collider that left physics or lost its shapes; the simulation drops
    /// them without end events. Done in one pass before the next step's events are counted; while
    /// nothing touches, there is nothing to forget, and a crowd leaving adds no one.
    /// </summary>
    public void Forget(Collider collider)
    {
        if (_touching.Count > 0) _forgotten.Add(collider.Id);
    }

    private void DropForgotten()
    {
        if (_forgotten.Count == 0) return;
        foreach (var key in _touching.Keys)
            if (_forgotten.Contains((int)(key >> 32)) || _forgotten.Contains((int)(key & 0xffffffff))) _touching.Remove(key);
        _forgotten.Clear();
    }

    public void Clear()
    {
        lock (_gate)
            foreach (var queue in _queues) queue.Clear();
        _events.Clear();
        _touching.Clear();
        _forgotten.Clear();
        _reports.Clear();
    }

    public void Dispose() => _queue.Dispose();

    private static bool SameContact(in ContactEvent a, in ContactEvent b) =>
        a.Shape1 == b.Shape1 && a.Shape2 == b.Shape2 && a.Begins == b.Begins;

    private static bool IsDynamic(Collider collider) => collider.Body is { IsDynamic: true };

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // The first contact point the simulation still holds for the pair, or midway between the bodies.
    private Vector3 ContactPoint(in ContactEvent e)
    {
        if (_system.World.GetArbiter(e.Shape1, e.Shape2, out var arbiter) && arbiter is not null)
        {
            ref var data = ref arbiter.Handle.Data;
            var origin = PhysicsConvert.ToNumerics(arbiter.Body1.Position);
            if ((data.UsageMask & ContactData.MaskContact0) != 0) return origin + PhysicsConvert.ToNumerics(data.Contact0.RelativePosition1);
            if ((data.UsageMask & ContactData.MaskContact1) != 0) return origin + PhysicsConvert.ToNumerics(data.Contact1.RelativePosition1);
            if ((data.UsageMask & ContactData.MaskContact2) != 0) return origin + PhysicsConvert.ToNumerics(data.Contact2.RelativePosition1);
            if ((data.UsageMask & ContactData.MaskContact3) != 0) return origin + PhysicsConvert.ToNumerics(data.Contact3.RelativePosition1);
            return (origin + PhysicsConvert.ToNumerics(arbiter.Body2.Position)) / 2;
        }
        return Vector3.Zero;
    }
}
