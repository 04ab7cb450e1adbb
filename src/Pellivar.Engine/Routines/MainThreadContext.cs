using System.Collections.Concurrent;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.Routines;

/// <summary>
/// The main thread's synchronization context: continuations posted from any thread run on the
/// main thread at the next drain, once per frame, so `await` in main-thread code resumes there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) d(state);
        else throw new InvalidOperationException("synchronous calls onto the main thread would deadlock the frame; post instead");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; what those post in turn waits for the next drain.</summary>
    public void Drain()
    {
        var pending = _queue.Count;
        while (pending-- > 0 && _queue.TryDequeue(out var item))
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e, "unhandled error in a main-thread continuation"); }
        }
    }
}
