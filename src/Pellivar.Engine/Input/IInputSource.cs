namespace Pellivar.Engine.Input;

/// <summary>
/// Where the input of each frame comes from: a window, a script, a recording. The input system
/// reads it once per frame, on the main thread, at the start of the frame.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// The events of frame <paramref name="frame"/>, in the order they happened, each stamped with
    /// that frame. The list may be one the source refills on its next read, so it is valid until then.
    /// </summary>
    IReadOnlyList<InputEvent> ReadFrame(int frame);
}
