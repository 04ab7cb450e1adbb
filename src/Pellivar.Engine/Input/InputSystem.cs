using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Input;

/// <summary>
/// Reads the input source at the start of every frame, updates <see cref="Input"/> and hands the
/// pointer events to the UI event system, so that UI handlers run before the frame's updates.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    public int Order => SystemOrder.Input;

    public InputSystem(IInputSource source, EventSystem? eventSystem = null)
    {
        Source = source;
        EventSystem = eventSystem;
    }

    /// <summary>Where the events come from; may be swapped between frames (to record or replay).</summary>
    public IInputSource Source { get; set; }

    /// <summary>Receives the pointer events of each frame; none leaves the UI without pointer input.</summary>
    public EventSystem? EventSystem { get; set; }

    /// <summary>The events of the current frame, as read from the source; valid until the next frame reads it again.</summary>
    public IReadOnlyList<InputEvent> FrameEvents { get; private set; } = [];

    /// <summary>Main thread, first thing in the frame.</summary>
    public void BeginFrame()
    {
        FrameEvents = Source.ReadFrame(Time.frameCount);
        var state = EngineContext.Current.Input;
        state.BeginFrame();
        var events = FrameEvents;
        for (var i = 0; i < events.Count; i++) state.Apply(events[i]);
        state.EndApply();
        EventSystem?.Process(FrameEvents);
    }
}
