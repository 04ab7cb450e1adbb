namespace Pellivar.Engine.Desktop;

/// <summary>
/// Something drawn over the 3D scene in screen space with Raylib's 2D calls: the UI canvases, the
/// immediate-mode GUI, advert stand-ins. Passes draw in the order they were added.
/// </summary>
public interface IOverlayPass
{
    /// <summary>
    /// Draws into a target of <paramref name="width"/> x <paramref name="height"/> pixels (origin at the
    /// top-left, as Raylib counts). The target is the window, or a larger picture for a high-resolution
    /// screenshot, so lay out against these sizes rather than the window's. Main thread, once per
    /// drawn picture.
    /// </summary>
    void Draw(int width, int height);
}
