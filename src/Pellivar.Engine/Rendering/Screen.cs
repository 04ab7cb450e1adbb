using Pellivar.Engine.Core;

namespace Pellivar.Engine.Rendering;

/// <summary>Size of the drawing surface in pixels. The host sets it: the window's size, or 1080 x 1920 headless.</summary>
public static class Screen
{
    public static int width => EngineContext.Current.Display.Width;
    public static int height => EngineContext.Current.Display.Height;

    /// <summary>Called by the host when the surface is created or resized, on the main thread.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, not {width} x {height}");
        var display = EngineContext.Current.Display;
        display.Width = width;
        display.Height = height;
    }
}
