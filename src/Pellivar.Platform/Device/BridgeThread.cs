using System.Diagnostics;
using Pellivar.Engine.Logging;

namespace Pellivar.Platform.Device;

/// <summary>
/// A dedicated background thread of the simulated device. Work posted to it runs on that thread,
/// one item at a time, in order of due time and then of posting; a delay counts in real time.
/// Tests wait for it with <see cref="WaitIdle"/>, never by sleeping.
/// </summary>
public sealed class BridgeThread : IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long Due, long Sequence)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private long _sequence;
    private bool _running;
    private bool _stopping;

    public BridgeThread(string name)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>Runs <paramref name="work"/> on this thread after <paramref name="delaySeconds"/> of real time. Callable from any thread.</summary>
    public void Post(Action work, double delaySeconds = 0)
    {
        var due = _clock.ElapsedTicks + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopping) return;
            _queue.Enqueue(work, (due, _sequence++));
            Monitor.PulseAll(_gate);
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
                    if (_queue.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - _clock.ElapsedTicks;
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
