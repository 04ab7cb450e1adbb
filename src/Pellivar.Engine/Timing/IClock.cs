namespace Pellivar.Engine.Timing;

/// <summary>Real (wall) time since the clock started, in seconds.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>A clock driven by the wall: the window host uses it.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to: tests and headless runs step it by the frame time.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}
