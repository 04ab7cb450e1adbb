/*
 * Checks EngineLocal, which makes a value for an engine on first read and disposes it when the
 * engine shuts down. The tests cover first reads racing on several threads, the cost of later
 * reads, and replacement. The values count how often they are made or disposed, which is how a
 * duplicate or a second release would show.
 */
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Tests.EngineInstances;

public sealed class EngineLocalTests : EngineTest
{
    private sealed class Counted : IDisposable
    {
        public static int Made;
        public bool Disposed;

        /// <summary>
        /// Interlocked, because constructors running on several threads at once could otherwise
        /// lose a count and hide a duplicate.
        /// </summary>
        public Counted() => Interlocked.Increment(ref Made);

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Threads_reading_a_new_value_at_once_share_the_one_value_made_and_it_is_released_with_the_engine()
    {
        var local = new EngineLocal<Counted>(() => new Counted());
        // Fresh slots past the first array, so the first reads also grow the engine's table.
        var others = Enumerable.Range(0, 40).Select(_ => new EngineLocal<object>(() => new object())).ToArray();
        // Made is static and never reset, so the test works with the difference.
        var before = Counted.Made;
        using var start = new Barrier(8);
        var seen = new Counted[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            // Holds all eight threads until the last has arrived, so that their first reads fall
            // together.
            start.SignalAndWait();
            foreach (var other in others) _ = other.Value;
            seen[i] = local.Value;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(1, Counted.Made - before);
        Assert.All(seen, value => Assert.Same(seen[0], value));
        Assert.All(others, other => Assert.NotNull(other.Value));
        EngineLoop.Shutdown();
        Assert.True(seen[0].Disposed);
    }

    [Fact]
    public void Reading_a_value_that_exists_allocates_nothing()
    {
        var local = new EngineLocal<object>(() => new object());
        // Makes the value before measuring, as the first read does allocate.
        _ = local.Value;
        // This counter covers the current thread only, so work on other threads does not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) _ = local.Value;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Held : IDisposable
    {
        /// <summary>
        /// A count and not a flag, so that a second release can be told from the first.
        /// </summary>
        public int Disposals;

        public void Dispose() => Disposals++;
    }

    [Fact]
    public void A_replaced_value_is_released_once_at_the_replacement_and_its_successor_with_the_engine()
    {
        var local = new EngineLocal<Held>(() => new Held());
        var first = local.Value;
        var second = local.Replace(() => new Held());
        Assert.Equal(1, first.Disposals);
        Assert.Same(second, local.Value);
        EngineLoop.Shutdown();
        // Still 1: the shutdown releases only the value that is in place, not the one already
        // replaced.
        Assert.Equal(1, first.Disposals);
        Assert.Equal(1, second.Disposals);
    }
}
