using System.Diagnostics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Desktop.Rendering;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Raylib_cs;

namespace Pellivar.Engine.Desktop;

/// <summary>Why a desktop run ended.</summary>
public enum DesktopRunEnd
{
    FrameLimit,
    WindowClosed,
    QuitRequested,
}

/// <summary>What a desktop run did.</summary>
public sealed record DesktopRunResult(DesktopRunEnd End, int Frames, bool LastFrameWritten);

/// <summary>
/// Runs the engine in a native window: opens it, installs the renderer, lets the caller wire the
/// game, then each frame reads the window's state, ticks the engine and shows the picture. It runs
/// on the calling thread, which must be the engine's main thread, until the window closes, the app
/// quits or the frame limit is reached.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private bool _quitRequested;

    public DesktopHost(DesktopOptions options)
    {
        options.Validate();
        _options = options;
    }

    /// <summary>The renderer of the current run, for overlay passes; set once the window is open.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>
    /// Opens the window and runs. <paramref name="setup"/> runs once the window and renderer exist
    /// (register overlay passes, input and sound there, then load the first scene). Initialises the
    /// engine with the real clock unless the caller already has, and registers the drawing assets.
    /// </summary>
    public DesktopRunResult Run(Action<DesktopHost> setup)
    {
        if (!Application.isPlaying) EngineLoop.Initialize();
        RenderingAssets.Register();
        OpenWindow();
        var renderer = new RaylibRenderer();
        Renderer = renderer;
        Application.QuitRequested += OnQuitRequested;
        try
        {
            EngineLoop.AddSystem(renderer);
            ScreenCapture.backend = renderer;
            setup(this);
            var (end, frames) = Loop(renderer);
            var written = _options.LastFramePath is { } path && renderer.WritePicture(Path.GetFullPath(path), 1);
            if (written) Log.Info($"last frame written to {Path.GetFullPath(_options.LastFramePath!)}");
            EngineLoop.NotifyQuit();
            return new DesktopRunResult(end, frames, written);
        }
        finally
        {
            Application.QuitRequested -= OnQuitRequested;
            renderer.Release();
            Renderer = null;
            Raylib.CloseWindow();
        }
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = _options.Resizable ? ConfigFlags.ResizableWindow : 0;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title ?? Application.productName);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("cannot open a window: no display was found (set DISPLAY, or run under xvfb-run)");
        // The phone game has no quit key; closing the window is the way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private (DesktopRunEnd End, int Frames) Loop(RaylibRenderer renderer)
    {
        var fixedStep = _options.FixedFrameTime;
        var appliedRate = int.MinValue;
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (true)
        {
            if (_options.MaxFrames is { } max && frames >= max) return (DesktopRunEnd.FrameLimit, frames);
            if (Raylib.WindowShouldClose()) return (DesktopRunEnd.WindowClosed, frames);
            if (_quitRequested) return (DesktopRunEnd.QuitRequested, frames);

            var rate = fixedStep is null ? (Application.targetFrameRate > 0 ? Application.targetFrameRate : 60) : 0;
            if (rate != appliedRate)
            {
                Raylib.SetTargetFPS(rate);
                appliedRate = rate;
            }
            if (Raylib.IsWindowResized()) Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            Notify(ref focused, Raylib.IsWindowFocused(), EngineLoop.NotifyFocus);
            Notify(ref minimised, Raylib.IsWindowMinimized(), EngineLoop.NotifyPause);

            if (fixedStep is { } dt)
            {
                EngineLoop.Step(dt);
            }
            else
            {
                var now = clock.Elapsed.TotalSeconds;
                EngineLoop.Tick((float)(now - last));
                last = now;
            }
            renderer.Present();
            frames++;
        }
    }

    // Tells the engine about a change only, so the state found at start-up is taken as it is.
    private static void Notify(ref bool current, bool now, Action<bool> notify)
    {
        if (now == current) return;
        current = now;
        notify(now);
    }

    private void OnQuitRequested() => _quitRequested = true;
}
