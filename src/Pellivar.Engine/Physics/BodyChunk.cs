using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>One range of the body list in a <see cref="BodyChunks"/> pass, and what the pass gathered over it.</summary>
internal sealed class BodyChunk
{
    public int Start;
    public int End;

    /// <summary>Trigger movers placed from the range's dynamic bodies, in list order.</summary>
    public readonly List<PlacedVolume> Movers = [];

    /// <summary>Bodies of the range that the main thread finishes after the pass, in list order.</summary>
    public readonly List<LaterBody> Later = [];

    // The parent whose frame the range used last, as in a crowd held by one gate; worked out again when it or its chain changes.
    private Transform? _framedParent;
    private int _framedChain;
    private ChildFrame _frame;

    public void Clear()
    {
        Movers.Clear();
        Later.Clear();
        _framedParent = null;
    }

    /// <summary>The parent's frame for its children, without writing to the parent, so that other chunks may read it meanwhile.</summary>
    public ref readonly ChildFrame FrameOf(Transform parent, int chain)
    {
        if (parent != _framedParent || chain != _framedChain)
        {
            _framedParent = parent;
            _framedChain = chain;
            _frame = parent.ReadFrameForChildren();
        }
        return ref _frame;
    }
}

/// <summary>A body the main thread finishes after a chunked pass, with whether the simulation moved it.</summary>
internal readonly record struct LaterBody(int Index, bool Moved);
