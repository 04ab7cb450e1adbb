namespace Pellivar.Engine.Input;

/// <summary>
/// An input source fed by code: tests and replays queue events for the next frame or for a given
/// frame number. Queue from the main thread between frames.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<InputEvent> _pending = [];
    private readonly List<InputEvent> _due = [];

    /// <summary>Queues an event; one with <see cref="InputEvent.Frame"/> 0 comes in the next frame read.</summary>
    public ScriptedInputSource Push(InputEvent e)
    {
        _pending.Add(e);
        return this;
    }

    public ScriptedInputSource Push(params InputEvent[] events)
    {
        _pending.AddRange(events);
        return this;
    }

    /// <summary>Queues a press, then a release, at one point in the next frame.</summary>
    public ScriptedInputSource Click(float x, float y) => Push(InputEvent.PointerDown(x, y), InputEvent.PointerUp(x, y));

    /// <summary>Queues every character of <paramref name="text"/> as typed in the next frame.</summary>
    public ScriptedInputSource Type(string text)
    {
        foreach (var c in text) _pending.Add(InputEvent.Text(c));
        return this;
    }

    public int PendingCount => _pending.Count;

    /// <summary>The events due by <paramref name="frame"/>, in the order they were queued, in a list the next read refills.</summary>
    public IReadOnlyList<InputEvent> ReadFrame(int frame)
    {
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.Frame != 0 && e.Frame > frame) _pending[kept++] = e;
            else _due.Add(e with { Frame = frame });
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        return _due;
    }
}
