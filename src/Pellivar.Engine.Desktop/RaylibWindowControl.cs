using Pellivar.Engine.Rendering;
using Raylib_cs;

namespace Pellivar.Engine.Desktop;

/// <summary>
/// Full screen as a borderless window the size of the display, so the display keeps its mode and
/// switching is quick. Main thread, while the window is open; the host picks up the new size.
/// </summary>
public sealed class RaylibWindowControl : IWindowControl
{
    public bool fullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool on)
    {
        if (on != fullScreen) Raylib.ToggleBorderlessWindowed();
    }
}
