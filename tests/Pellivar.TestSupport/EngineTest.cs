using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;

namespace Pellivar.TestSupport;

/// <summary>
/// A fresh engine on a manual clock for each test, stepped by hand, over an empty in-memory settings
/// store, emptied again at the end (settings outlive the engine, so one test's stored level would
/// otherwise reach the next); the log is captured.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly MemoryLogSink LogLines = new();
    protected readonly ManualClock Clock = new();

    protected EngineTest()
    {
        EngineLoop.Initialize(Clock);
        PlayerPrefs.Reset();
        Log.SetSinks(LogLines);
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
        PlayerPrefs.Reset();
        Log.SetSinks(new ConsoleLogSink());
        GC.SuppressFinalize(this);
    }
}
