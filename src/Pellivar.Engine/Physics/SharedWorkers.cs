using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Pellivar.Engine.Physics;

/// <summary>
/// The simulation's worker pool is one for the whole process and takes work from one caller at a
/// time. An engine that finds another engine's step or pass on it works on its own thread instead:
/// the outcome is the same either way, only slower. Taken and released on the same thread.
/// </summary>
internal static class SharedWorkers
{
    private static readonly Lock Gate = new();

    public static bool TryTake() => Gate.TryEnter();

    public static void Release() => Gate.Exit();

    /// <summary>
    /// The most parts a pass is split into: two for each thread of the pool, so that a thread held
    /// up by other work delays less of the pass. Asked before the pool is first used, it tells what
    /// the pool will have, without starting its threads.
    /// </summary>
    public static int MostParts => 2 * (JitterPool.InstanceInitialized ? JitterPool.Instance.ThreadCount : JitterPool.ThreadCountSuggestion);

    /// <summary>Makes <paramref name="parts"/> hold at least <paramref name="count"/> parts, keeping those made before.</summary>
    public static void Grow<T>(ref T[] parts, int count) where T : new()
    {
        if (parts.Length >= count) return;
        var grown = new T[count];
        parts.CopyTo(grown, 0);
        for (var i = parts.Length; i < count; i++) grown[i] = new T();
        parts = grown;
    }

    /// <summary>Where part <paramref name="part"/> of <paramref name="parts"/> consecutive, near-equal parts of <paramref name="count"/> items starts (and the one before it ends).</summary>
    public static int PartStart(int count, int part, int parts) => (int)((long)count * part / parts);

    /// <summary>
    /// Runs <paramref name="pass"/> over each of <paramref name="parts"/> on the pool's threads and
    /// this one, and returns when all are done; workers found paused are paused again after. Only
    /// for a caller that holds the pool (<see cref="TryTake"/>).
    /// </summary>
    public static void Run<T>(Action<T> pass, ReadOnlySpan<T> parts) where T : class
    {
        var pool = JitterPool.Instance;
        var paused = pool.IsPaused;
        foreach (var part in parts) pool.AddTask(pass, part);
        try
        {
            pool.Execute();
        }
        finally
        {
            if (paused) pool.PauseWorkers();
        }
    }
}
