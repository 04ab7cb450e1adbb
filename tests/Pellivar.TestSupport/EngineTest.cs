using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace Pellivar.TestSupport;

/// <summary>
/// A fresh engine for each test, on a manual clock and stepped by hand, with the engine's own
/// systems (<see cref="EngineSystems"/>) as the game runs them: physics only where a test asks for
/// it (most place their objects by hand and would see them fall), sound silent unless given a sink.
/// The engine owns everything the test changes (objects, settings, in memory, and the log, captured
/// here), so nothing needs resetting: the engine is shut down at the end and the next test gets a
/// new one.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly MemoryLogSink LogLines = new();
    protected readonly ManualClock Clock = new();

    /// <summary>An engine whose sound goes to <paramref name="sound"/> (silent without one), with physics when <paramref name="physics"/> is set.</summary>
    protected EngineTest(IAudioSink? sound = null, bool physics = false)
    {
        EngineLoop.Initialize(Clock);
        Log.SetSinks(LogLines);
        EngineLoop.AddSystems(EngineSystems.Create(sound, physics));
    }

    protected static void Frames(int count, float frameTime = Frame) => EngineLoop.Run(count, frameTime);

    /// <summary>
    /// Steps frames a millisecond apart until <paramref name="condition"/> holds: for work that
    /// answers over real sockets, so the bound is real time.
    /// </summary>
    protected static void FramesUntil(Func<bool> condition, double timeoutSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException($"the condition did not hold within {timeoutSeconds} s");
            Frames(1);
            Thread.Sleep(1);
        }
    }

    public virtual void Dispose()
    {
        EngineLoop.Shutdown();
        GC.SuppressFinalize(this);
    }
}
