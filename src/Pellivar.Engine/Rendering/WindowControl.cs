using Pellivar.Engine.Core;

namespace Pellivar.Engine.Rendering;

/// <summary>What the game may change about the window it runs in; the desktop host provides it. Main thread.</summary>
public interface IWindowControl
{
    /// <summary>True while the window covers the whole display.</summary>
    bool fullScreen { get; }

    /// <summary>Makes the window cover the display, or gives it back its own size and place.</summary>
    void SetFullScreen(bool on);
}

/// <summary>The window of the engine's run, for game code; none when headless, where window changes are skipped.</summary>
public static class WindowControl
{
    public static IWindowControl? current
    {
        get => EngineContext.Current.Display.Window;
        set => EngineContext.Current.Display.Window = value;
    }

    /// <summary>Whether the window covers the display; false without a window.</summary>
    public static bool fullScreen => current?.fullScreen ?? false;

    /// <summary>Switches full screen on or off; returns false when there is no window to switch.</summary>
    public static bool SetFullScreen(bool on)
    {
        var window = current;
        if (window is null) return false;
        if (window.fullScreen != on) window.SetFullScreen(on);
        return true;
    }
}
