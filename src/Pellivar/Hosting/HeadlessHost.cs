using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.App.Hosting;

/// <summary>
/// Runs the game without a window: frames of exactly 1/60 s on a manual clock, so that a run with
/// the same seed and input repeats exactly. Ends after a frame limit or when the game quits.
/// </summary>
public sealed class HeadlessHost(int? frameLimit)
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames actually run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs the loop on the calling thread, which becomes the main thread; on the engine already running there, else on a new one.</summary>
    public void Run(Action setup)
    {
        var quit = false;
        void OnQuit() => quit = true;
        if (!Application.isPlaying) EngineLoop.Initialize(new ManualClock());
        Application.QuitRequested += OnQuit;
        try
        {
            setup();
            while (!quit && (frameLimit is null || FramesRun < frameLimit))
            {
                EngineLoop.Step(FrameTime);
                FramesRun++;
            }
            EngineLoop.NotifyQuit();
        }
        finally
        {
            Application.QuitRequested -= OnQuit;
        }
    }
}
