using System.Diagnostics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Platform;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace Pellivar.Bench.Platform;

/// <summary>
/// The cost of crossing the simulated Java bridge: an install query made the way the install
/// polling makes it (player class, activity, utility class, one static call), a proxy callback
/// called by name, and a tracking call that appends a line to the event log on disk.
/// Prints microseconds and managed bytes per operation. Options: [iterations].
/// </summary>
public sealed class JavaBridgeBenchmark : IBenchmark
{
    public string Name => "bridge";

    public string Description => "Java bridge: install query, proxy callback by name, tracking call to the event log: us and bytes per call";

    private sealed class Callback() : JavaProxy(OverseasAdsBridge.AdsCallbackInterface)
    {
        public int Loaded;
        public void onAdLoaded() => Loaded++;
    }

    public void Run(string[] args)
    {
        var iterations = args.Length > 0 ? int.Parse(args[0]) : 20_000;
        var folder = Directory.CreateTempSubdirectory("pellivar-bench-bridge-").FullName;
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks();
        try
        {
            PlatformServices.Install(new PlatformOptions { DataFolder = folder, AdLoadDelaySeconds = 0 });
            var proxy = new Callback();
            Measure("install query", iterations, () =>
            {
                using var player = new JavaClass(AndroidDevice.PlayerClassName);
                using var activity = player.GetStatic<JavaObject>("currentActivity");
                using var utils = new JavaClass(InstallTest.ClassName);
                utils.CallStatic<bool>("AppInstalledAndLaunchable", activity, "com.example.other");
            });
            Measure("proxy callback by name", iterations, () => proxy.Invoke("onAdLoaded", []));
            Measure("tracking call to the event log", iterations, () =>
            {
                using var track = new JavaClass(TrackingSdk.ClassName);
                track.CallStatic("trackGameLevelStart", "com.pellivar.ballgame", "00000000-0000-0000-0000-000000000000", "12");
            });
        }
        finally
        {
            EngineLoop.Shutdown();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string what, int iterations, Action operation)
    {
        for (var i = 0; i < Math.Min(1_000, iterations); i++) operation();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) operation();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what,-32} {watch.Elapsed.TotalMicroseconds / iterations,8:0.00} us  {bytes / (double)iterations,8:0} B per call");
    }
}
