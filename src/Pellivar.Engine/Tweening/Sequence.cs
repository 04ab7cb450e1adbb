namespace Pellivar.Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks placed on one timeline and played as one tween. Fill it right
/// after creating it, before its first frame; a tween added to it stops playing by itself and is
/// played by the sequence from then on. Sequences nest. With incremental loops every tween in the
/// sequence moves on by its own change each loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _length;
    private float _appendAt;
    private float _lastPlacedAt;
    private float _position = -1f;
    private int _lastLoop;

    internal Sequence() => ease = Ease.Linear;

    public override float duration => _length;

    /// <summary>Adds <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Place(_appendAt, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the item placed just before it.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds from the start of the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        CheckTime(atTime);
        return Place(atTime, tween);
    }

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds);
        CheckOpen();
        _lastPlacedAt = _appendAt;
        _appendAt += seconds;
        _length = MathF.Max(_length, _appendAt);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches the end of what is placed so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_appendAt, callback);

    /// <summary>Runs <paramref name="callback"/> when the timeline passes <paramref name="atTime"/>, in either direction.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atTime);
        CheckOpen();
        _entries.Add(new Entry(atTime, null, callback));
        _lastPlacedAt = atTime;
        _length = MathF.Max(_length, atTime);
        return this;
    }

    internal override bool Animates(object candidate)
    {
        if (ReferenceEquals(target, candidate)) return true;
        foreach (var entry in _entries)
            if (entry.Tween is not null && entry.Tween.Animates(candidate)) return true;
        return false;
    }

    protected override void Capture() { }

    protected override void Evaluate(int loopIndex, float progress, int extraIncrements)
    {
        var time = _length * Easing.Evaluate(ease, progress, overshoot);
        var increments = extraIncrements + (loopType == LoopType.Incremental ? loopIndex : 0);
        if (loopIndex != _lastLoop && loopType != LoopType.BackAndForth)
        {
            // A new loop begins: finish the old pass, then wind every started item back to its start.
            MoveTo(_length, increments - (loopType == LoopType.Incremental ? 1 : 0), runCallbacks: true);
            MoveTo(0f, increments, runCallbacks: false);
            _position = -1f;
        }
        _lastLoop = loopIndex;
        MoveTo(time, increments, runCallbacks: true);
    }

    private void MoveTo(float time, int increments, bool runCallbacks)
    {
        var forward = time >= _position;
        var count = _entries.Count;
        for (var k = 0; k < count; k++)
        {
            // Going back, later items are unwound first so earlier ones leave the final values.
            var entry = _entries[forward ? k : count - 1 - k];
            if (entry.Tween is { } tween)
            {
                if (NeedsSeek(tween, entry.At, time, forward)) tween.Seek(time - entry.At, increments);
            }
            else if (runCallbacks && Crosses(entry.At, _position, time, forward)) entry.Callback!();
        }
        _position = time;
    }

    // Only items whose own timeline moves are touched, so an item that is over (or not reached)
    // does not overwrite the value another item is animating.
    private bool NeedsSeek(Tween tween, float at, float time, bool forward)
    {
        if (!tween.hasStarted) return forward && time >= at;
        var full = tween.fullDuration;
        return Math.Clamp(time - at, 0f, full) != Math.Clamp(_position - at, 0f, full);
    }

    private static bool Crosses(float at, float from, float to, bool forward) =>
        forward ? at > from && at <= to : at < from && at >= to;

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.parent is not null) throw new ArgumentException("the tween already belongs to a sequence", nameof(tween));
        if (!tween.isActive || tween.hasStarted) throw new ArgumentException("only a fresh tween can join a sequence", nameof(tween));
        if (tween.loops < 0) throw new ArgumentException("a tween that loops without end cannot be placed on a timeline", nameof(tween));
        tween.parent = this;
        _entries.Add(new Entry(at, tween, null));
        _lastPlacedAt = at;
        var end = at + tween.fullDuration;
        _appendAt = MathF.Max(_appendAt, end);
        _length = MathF.Max(_length, end);
        return this;
    }

    private void CheckOpen()
    {
        if (hasStarted || !isActive) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    private static void CheckTime(float seconds)
    {
        if (seconds < 0f || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "must be 0 or more seconds");
    }

    private readonly record struct Entry(float At, Tween? Tween, Action? Callback);
}
