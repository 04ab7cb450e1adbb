namespace Pellivar.Engine.Input;

/// <summary>
/// An input source fed by code: tests and replays queue events for the next frame or for a given
/// frame number. Queue from the main thread between frames.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<InputEvent> _pending = [];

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

    public IReadOnlyList<InputEvent> ReadFrame(int frame)
    {
        if (_pending.Count == 0) return [];
        var due = new List<InputEvent>();
        _pending.RemoveAll(e =>
        {
            if (e.Frame != 0 && e.Frame > frame) return false;
            due.Add(e with { Frame = frame });
            return true;
        });
        return due;
    }
}
