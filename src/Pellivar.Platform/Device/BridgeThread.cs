using System.Diagnostics;
using Pellivar.Engine.Logging;

namespace Pellivar.Platform.Device;

/// <summary>
/// A dedicated background thread of the simulated device. Work posted to it runs on that thread,
/// one item at a time, in order of due time and then of posting. A delay counts in real time;
/// in lockstep mode it counts in the frame time handed to <see cref="Pump"/>, and work runs only
/// while the main thread pumps, so a replayed run sees every callback in the same frame.
/// Tests wait for it with <see cref="WaitIdle"/>, never by sleeping.
/// </summary>
public sealed class BridgeThread : IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long Due, long Sequence)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private long _sequence;
    private long _frameTicks;
    private bool _pumping;
    private bool _running;
    private bool _stopping;

    public BridgeThread(string name, bool lockstep = false)
    {
        IsLockstep = lockstep;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public bool IsLockstep { get; }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>Runs <paramref name="work"/> on this thread after <paramref name="delaySeconds"/>. Callable from any thread.</summary>
    public void Post(Action work, double delaySeconds = 0)
    {
        lock (_gate)
        {
            if (_stopping) return;
            var due = Now + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
            _queue.Enqueue(work, (due, _sequence++));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Lockstep mode, main thread, once per frame: lets the work due by <paramref name="frameSeconds"/>
    /// run, including what that work posts for now, and returns when it is done or when
    /// <paramref name="timeout"/> passes (false, with a warning).
    /// </summary>
    public bool Pump(double frameSeconds, TimeSpan timeout)
    {
        if (!IsLockstep) throw new InvalidOperationException("only a lockstep bridge thread is pumped");
        var deadline = _clock.Elapsed + timeout;
        lock (_gate)
        {
            _frameTicks = Math.Max(_frameTicks, (long)(frameSeconds * Stopwatch.Frequency));
            _pumping = true;
            Monitor.PulseAll(_gate);
            try
            {
                while (_running || HeadIsDue())
                {
                    var left = deadline - _clock.Elapsed;
                    if (left <= TimeSpan.Zero)
                    {
                        Log.Warning($"{_thread.Name}: callbacks still running after {timeout.TotalSeconds:0.#} s; the frame goes on without them");
                        return false;
                    }
                    Monitor.Wait(_gate, left);
                }
                return true;
            }
            finally
            {
                _pumping = false;
            }
        }
    }

    /// <summary>
    /// Blocks until nothing is queued or running, or until <paramref name="timeout"/> passes.
    /// Work that posts more work keeps the thread busy until that work is done too.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = _clock.Elapsed + timeout;
        lock (_gate)
        {
            while (_queue.Count > 0 || _running)
            {
                var left = deadline - _clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        if (!IsCurrent) _thread.Join(TimeSpan.FromSeconds(5));
    }

    // Callers hold _gate.
    private long Now => IsLockstep ? _frameTicks : _clock.ElapsedTicks;

    private bool HeadIsDue() => _queue.TryPeek(out _, out var key) && key.Due <= Now;

    private void Loop()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopping) return;
                    if (IsLockstep)
                    {
                        if (_pumping && HeadIsDue()) break;
                        Monitor.Wait(_gate);
                    }
                    else if (_queue.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - Now;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    }
                    else Monitor.Wait(_gate);
                }
                work = _queue.Dequeue();
                _running = true;
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"unhandled error on {_thread.Name}");
            }
            finally
            {
                lock (_gate)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
