namespace Pellivar.Engine.Rendering;

/// <summary>
/// What one engine's host tells it about where it draws: the surface's size in pixels (1080 x 1920
/// until the host says otherwise), the window, and the screen capture. Behind <see cref="Screen"/>,
/// <see cref="WindowControl"/> and <see cref="ScreenCapture"/>; main thread only.
/// </summary>
internal sealed class HostDisplay
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    public IWindowControl? Window { get; set; }

    public IScreenCaptureBackend? Capture { get; set; }
}
