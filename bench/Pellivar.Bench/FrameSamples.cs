using System.Diagnostics;

namespace Pellivar.Bench;

/// <summary>
/// Times the same stretch of frames several times over on the calling thread: milliseconds per
/// frame, sorted, and the managed bytes the worst run allocated per frame.
/// </summary>
internal sealed class FrameSamples
{
    public const int Runs = 5;

    private readonly double[] _milliseconds;

    private FrameSamples(double[] milliseconds, double worstBytesPerFrame)
    {
        _milliseconds = milliseconds;
        WorstBytesPerFrame = worstBytesPerFrame;
    }

    public double Median => _milliseconds[_milliseconds.Length / 2];

    public double Best => _milliseconds[0];

    public double Worst => _milliseconds[^1];

    public double WorstBytesPerFrame { get; }

    /// <summary>"median …, best …, worst …" in milliseconds per frame.</summary>
    public string Summary => $"median {Median:0.000}, best {Best:0.000}, worst {Worst:0.000}";

    /// <summary>
    /// Calls <paramref name="runFrames"/>, which plays <paramref name="frames"/> frames, <see cref="Runs"/>
    /// times; <paramref name="afterRun"/>, if given, checks each run outside the measurement.
    /// </summary>
    public static FrameSamples Measure(int frames, Action runFrames, Action? afterRun = null)
    {
        var milliseconds = new double[Runs];
        var bytes = new long[Runs];
        for (var s = 0; s < Runs; s++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            runFrames();
            var elapsed = Stopwatch.GetElapsedTime(started);
            bytes[s] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            milliseconds[s] = elapsed.TotalMilliseconds / frames;
            afterRun?.Invoke();
        }
        Array.Sort(milliseconds);
        return new FrameSamples(milliseconds, bytes.Max() / (double)frames);
    }
}
