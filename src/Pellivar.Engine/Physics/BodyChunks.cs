namespace Pellivar.Engine.Physics;

/// <summary>
/// Splits the body list into consecutive ranges, two for each thread of the simulation's worker
/// pool, so that a thread held up by other work delays less of the pass, and runs a pass over each
/// range: on the pool's threads and the calling thread together, or on the calling thread alone.
/// Whatever a pass gathers stays in its range's chunk, so joining the chunks in order gives what
/// one pass over the whole list would. Called on the main thread only, between steps, while the
/// pool's workers are otherwise idle.
/// </summary>
internal sealed class BodyChunks
{
    private BodyChunk[] _chunks = [];
    private int _used;
    private int _reserved;
    // The split the lists' room was made for; a pool given another number of threads since needs it made again.
    private int _reservedParts;

    /// <summary>The chunks the last <see cref="Run"/> filled, in list order.</summary>
    public ReadOnlySpan<BodyChunk> Used => _chunks.AsSpan(0, _used);

    /// <summary>
    /// Runs <paramref name="pass"/> over the first <paramref name="count"/> bodies, split across the
    /// pool when <paramref name="parallel"/>, as one range on this thread otherwise; returns when
    /// every range is done. A failing range fails the whole run once the others are done.
    /// </summary>
    public void Run(int count, bool parallel, Action<BodyChunk> pass)
    {
        if (!parallel || !SharedWorkers.TryTake())
        {
            Split(count, 1, alone: true);
            pass(_chunks[0]);
            return;
        }
        try
        {
            Split(count, Math.Max(1, Math.Min(SharedWorkers.MostParts, count)), alone: false);
            SharedWorkers.Run(pass, Used);
        }
        finally
        {
            SharedWorkers.Release();
        }
    }

    /// <summary>
    /// Makes the chunks, and room in their lists, for a pass over <paramref name="bodies"/> bodies,
    /// as one range or split across the pool, doubling as the world grows: the lists then grow in
    /// the frame that makes a body, not on whichever thread fills them in a later pass.
    /// </summary>
    public void Reserve(int bodies)
    {
        if (bodies <= _reserved) return;
        _reserved = Math.Max(bodies, _reserved * 2);
        var parts = SharedWorkers.MostParts;
        _reservedParts = parts;
        ReserveParts();
        _chunks[0].Reserve(_reserved);
        for (var part = 1; part < parts; part++) _chunks[part].Reserve(_reserved / parts + 1);
    }

    /// <summary>Makes the chunks of a pass split across the pool, so that the first such pass makes none.</summary>
    public void ReserveParts() => SharedWorkers.Grow(ref _chunks, SharedWorkers.MostParts);

    private void Split(int count, int parts, bool alone)
    {
        SharedWorkers.Grow(ref _chunks, parts);
        _used = parts;
        if (!alone && SharedWorkers.MostParts != _reservedParts) _reserved = 0;
        for (var part = 0; part < parts; part++)
        {
            var chunk = _chunks[part];
            chunk.Start = SharedWorkers.PartStart(count, part, parts);
            chunk.End = SharedWorkers.PartStart(count, part + 1, parts);
            chunk.Alone = alone;
            chunk.Clear();
        }
    }
}
