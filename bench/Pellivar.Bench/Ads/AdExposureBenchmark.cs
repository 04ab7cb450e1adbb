using System.Diagnostics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Game.Ads;
using Pellivar.Game.Analytics;
using Pellivar.Platform;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;
using VantrelDravo.Analytics;

namespace Pellivar.Bench.Ads;

/// <summary>
/// What one rewarded exposure costs the ads bridge's thread in the ads-bridge back-end: the
/// game-analytics ad event, the impression report through the tracking SDK (both appended to the
/// event log on disk) and the queued reward; with the analytics' debug lines on and off. Then the
/// main-thread frame that runs the queued rewards. Prints microseconds and managed bytes per
/// exposure. Options: [iterations].
/// </summary>
public sealed class AdExposureBenchmark : IBenchmark
{
    public string Name => "ad-exposure";

    public string Description => "ads-bridge back-end: one rewarded exposure (ad event, impression report, queued reward) and the frame that grants it: us and bytes";

    public void Run(string[] args)
    {
        var iterations = args.Length > 0 ? int.Parse(args[0]) : 5_000;
        var folder = Directory.CreateTempSubdirectory("pellivar-bench-ads-").FullName;
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks();
        try
        {
            PlatformServices.Install(new PlatformOptions { DataFolder = folder, AdLoadDelaySeconds = 0, AdCloseCountdownSeconds = 0 });
            new GameObject("ThreadedCallbackManager").AddComponent<ThreadedCallbackManager>();
            var ads = new GameObject("AdsManager").AddComponent<OverseasAdsManager>();
            for (var i = 0; i < 3; i++)
            {
                AndroidDevice.AdsBridgeThread!.WaitIdle(TimeSpan.FromSeconds(10));
                EngineLoop.Run(1, 1f / 60f);
            }
            var rewarded = (JavaProxy)JavaBridge.CallsTo("SetCallback").Last(c => c.ClassName == OverseasAdsBridge.RewardedClass).Arguments[0]!;
            var grants = 0;
            ads.ShowRewardAds(RewardType.DoubleMoney, () => grants++);

            Measure("exposure, debug lines on", iterations, () => rewarded.Invoke("onAdExpose", []));
            VantrelGameAnalyticsManager.Instance.enableDebugLogs = false;
            Measure("exposure, debug lines off", iterations, () => rewarded.Invoke("onAdExpose", []));

            var queued = ThreadedCallbackManager.PendingCount;
            var watch = Stopwatch.StartNew();
            EngineLoop.Run(1, 1f / 60f);
            watch.Stop();
            Console.WriteLine($"{"frame granting the queued rewards",-36} {watch.Elapsed.TotalMicroseconds / Math.Max(1, queued),8:0.00} us per reward ({queued} rewards, {grants} granted)");
        }
        finally
        {
            EngineLoop.Shutdown();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string what, int iterations, Action operation)
    {
        for (var i = 0; i < Math.Min(500, iterations); i++) operation();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) operation();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what,-36} {watch.Elapsed.TotalMicroseconds / iterations,8:0.00} us  {bytes / (double)iterations,8:0} B per exposure");
    }
}
