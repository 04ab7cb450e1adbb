using Pellivar.Engine.Input;

namespace Pellivar.App.Replay;

/// <summary>Feeds a recording's events back at the frames they were recorded in.</summary>
public sealed class ReplayInputSource : IInputSource
{
    private readonly IReadOnlyList<InputEvent> _events;
    private readonly List<InputEvent> _due = [];
    private int _next;

    public ReplayInputSource(IReadOnlyList<InputEvent> events) => _events = events;

    /// <summary>True once every recorded event has been handed out.</summary>
    public bool Finished => _next >= _events.Count;

    /// <summary>The recorded events of <paramref name="frame"/>, in a list the next read refills.</summary>
    public IReadOnlyList<InputEvent> ReadFrame(int frame)
    {
        // Events of frames already past (a frame the host skipped) are dropped, never delivered late.
        while (_next < _events.Count && _events[_next].Frame < frame) _next++;
        _due.Clear();
        while (_next < _events.Count && _events[_next].Frame == frame) _due.Add(_events[_next++]);
        return _due;
    }
}
