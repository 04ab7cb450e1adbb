using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>One range of the body list in a <see cref="BodyChunks"/> pass, and what the pass gathered over it.</summary>
internal sealed class BodyChunk
{
    public int Start;
    public int End;

    /// <summary>True when the chunk is the whole list, on the main thread: parents' world-pose caches may then be filled on the way.</summary>
    public bool Alone;

    /// <summary>Dynamic bodies in the range.</summary>
    public int DynamicBodies;

    /// <summary>Trigger movers placed from the range's dynamic bodies, in list order.</summary>
    public readonly List<PlacedVolume> Movers = [];

    /// <summary>Bodies of the range that the main thread finishes after the pass, in list order.</summary>
    public readonly List<LaterBody> Later = [];

    /// <summary>The parents of the range's dynamic bodies with their chain versions, once for each run of bodies under one parent.</summary>
    public readonly List<(Transform Parent, int Chain)> Parents = [];

    // The parent whose frame the range used last, as in a crowd held by one gate; worked out again when it or its chain changes.
    private Transform? _framedParent;
    private int _framedChain;
    private ChildFrame _frame;
    private Transform? _seenParent;
    private int _seenChain;
    // The parent whose chain the range walked last, and what the walk found: within one pass the
    // chain of a parent that holds no written object cannot change, so its next children skip the walk.
    private Transform? _walkedParent;
    private bool _walked;
    private bool _walkedUnwritten;
    private int _walkedChain;

    public void Clear()
    {
        DynamicBodies = 0;
        Movers.Clear();
        Later.Clear();
        Parents.Clear();
        _framedParent = null;
        _seenParent = null;
        _walked = false;
    }

    /// <summary>Makes room for what a pass gathers over <paramref name="bodies"/> bodies: a mover each, and a parent for each run of them under one.</summary>
    public void Reserve(int bodies)
    {
        Movers.EnsureCapacity(bodies);
        Parents.EnsureCapacity(bodies);
    }

    /// <summary>
    /// The sum of the pose versions from <paramref name="from"/> up its chain, unless the chain
    /// holds an object carrying <paramref name="writeMark"/>, whose pose the pass writes.
    /// </summary>
    public bool TryChainOfUnwritten(Transform? from, int writeMark, out int chain)
    {
        if (!_walked || from != _walkedParent)
        {
            _walked = true;
            _walkedParent = from;
            _walkedUnwritten = WalkChain(from, writeMark, out _walkedChain);
        }
        chain = _walkedChain;
        return _walkedUnwritten;
    }

    private static bool WalkChain(Transform? from, int writeMark, out int chain)
    {
        chain = 0;
        for (var t = from; t is not null; t = t.parent)
        {
            if (t.PhysicsWriteMark == writeMark) return false;
            chain += t.PoseVersion;
        }
        return true;
    }

    public void SawParent(Transform parent, int chain)
    {
        if (parent == _seenParent && chain == _seenChain) return;
        _seenParent = parent;
        _seenChain = chain;
        Parents.Add((parent, chain));
    }

    /// <summary>The parent's frame for its children; among several chunks without writing to the parent, so that the others may read it meanwhile.</summary>
    public ref readonly ChildFrame FrameOf(Transform parent, int chain)
    {
        if (parent != _framedParent || chain != _framedChain)
        {
            _framedParent = parent;
            _framedChain = chain;
            _frame = Alone ? parent.FrameForChildren : parent.ReadFrameForChildren();
        }
        return ref _frame;
    }
}

/// <summary>A body the main thread finishes after a chunked pass, with whether the simulation moved it.</summary>
internal readonly record struct LaterBody(int Index, bool Moved);
