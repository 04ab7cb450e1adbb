/*
 * Starts a local web server, drives the HTTP client against it, then compares frames of an engine
 * with and without the cross-promotion core. StartServer comes first because it yields the address
 * that StartEngine writes into the settings, and StartEngine must run before HttpManager or
 * CrossPromotionCore is used. Pump measures throughput; FrameCost starts and shuts down an engine
 * of its own for each case. Requests progress only while the calling thread keeps stepping frames,
 * so neither method may simply block on a task.
 */
using System.Diagnostics;
using System.Net;
using CrossPromotion.Core;
using CrossPromotion.Network;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Platform;
using Pellivar.Platform.Device;

namespace Pellivar.Bench.CrossPromotion;

/// <summary>
/// The cross-promotion client on loopback against a minimal Kestrel endpoint: requests per second
/// of the whole pipeline (build, send, retry loop, answer, main-thread resume through the frame
/// loop, result) one at a time and many at once; then the frame time the core adds while it polls
/// install states, against a bare engine, with the bytes allocated on frames without HTTP work.
/// Options: [requests].
/// </summary>
public sealed class CrossPromotionBenchmark : IBenchmark
{
    /// <summary>
    /// Compared as part of the exact path in StartServer; if it differs from what the client
    /// requests, the area answer is never served and FrameCost gives up waiting.
    /// </summary>
    private const string Api = "/api/zr/data/analysis/";
    /// <summary>
    /// 3,600 frames, one minute at 1/60 s; Run divides by 60 again to print the number of polling
    /// passes, one per second.
    /// </summary>
    private const int PollFrames = 60 * 60;
    private static readonly string[] Games = ["com.bench.one", "com.bench.two", "com.bench.three"];

    public string Name => "crosspromo";

    public string Description => "cross-promotion client: requests per second on loopback; frame time and allocation the core adds while polling";

    public void Run(string[] args)
    {
        var requests = args.Length > 0 ? int.Parse(args[0]) : 4_000;
        var folder = Directory.CreateTempSubdirectory("pellivar-bench-cp-").FullName;
        var server = StartServer(out var baseUrl);
        try
        {
            // Each Pump call numbers its GETs from 0, so the same addresses come round again; with
            // the cache on they could be answered without reaching the server.
            StartEngine(folder, baseUrl).SetCacheEnabled(false);
            var manager = HttpManager.Instance;
            manager.GetAsync("warm");
            Pump(manager, 200, 1);
            Console.WriteLine($"GET, one at a time        {Pump(manager, requests, 1),8:0} requests/s");
            Console.WriteLine($"GET, 16 at once           {Pump(manager, requests, 16),8:0} requests/s");
            Console.WriteLine($"POST report, 16 at once   {Pump(manager, requests, 16, post: true),8:0} requests/s");
            // FrameCost initializes a fresh engine, so this one has to be down first.
            EngineLoop.Shutdown();

            var bare = FrameCost(folder, baseUrl, withCore: false);
            var polling = FrameCost(folder, baseUrl, withCore: true);
            Console.WriteLine($"bare engine frame         median {bare.Samples.Median * 1000:0.00} us, worst {bare.Samples.Worst * 1000:0.00} us, {bare.Samples.WorstBytesPerFrame:0.0} B/frame");
            Console.WriteLine($"core polling 3 games      median {polling.Samples.Median * 1000:0.00} us, worst {polling.Samples.Worst * 1000:0.00} us, {polling.Samples.WorstBytesPerFrame:0.0} B/frame");
            Console.WriteLine($"added by the core         {(polling.Samples.Median - bare.Samples.Median) * 1000:0.00} us per frame on average (medians of {FrameSamples.Runs} runs of {PollFrames} frames)");
            Console.WriteLine($"frames that allocated     {polling.AllocatingFrames} of {PollFrames} ({PollFrames / 60} polling passes), {polling.BytesPerAllocatingFrame:0} B each on average");
            Console.WriteLine($"bare engine, same count   {bare.AllocatingFrames} of {PollFrames}");
        }
        finally
        {
            EngineLoop.Shutdown();
            // Started on a pool thread, which has no synchronization context, so blocking here
            // cannot wait on a continuation queued to this very thread.
            Task.Run(() => server.StopAsync()).GetAwaiter().GetResult();
            Directory.Delete(folder, recursive: true);
        }
    }

    // The launcher's way in: the shipped settings, loaded once, pointed at the server before the core starts.
    private static NetworkConfig StartEngine(string folder, string baseUrl)
    {
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks();
        AndroidDevice.Install(new PlatformOptions { DataFolder = folder });
        // Makes the settings load afresh for each engine, so changes made to an earlier instance,
        // such as the disabled cache, do not carry over.
        Resources.ClearCache();
        var config = Resources.Require<NetworkConfig>(NetworkConfig.ResourcePath);
        config.UseServer(baseUrl);
        return config;
    }

    // Keeps `parallel` requests going until `total` have finished, stepping frames as fast as the thread allows.
    private static double Pump(HttpManager manager, int total, int parallel, bool post = false)
    {
        var watch = Stopwatch.StartNew();
        var started = 0;
        var finished = 0;
        var running = new List<Task<NetworkResult<string>>>();
        while (finished < total)
        {
            while (running.Count < parallel && started < total)
            {
                running.Add(post ? manager.PostAsync("report", "{\"gamePkgName\":\"a.b\"}", null) : manager.GetAsync("list?i=" + started));
                started++;
            }
            EngineLoop.Tick(1f / 60f);
            // The predicate both collects and checks: Result is read only once a task has
            // completed, so it does not block, and a failed answer throws and ends the benchmark.
            // If 3 of 16 are done, finished grows by 3 and the next pass starts 3 more.
            finished += running.RemoveAll(t => t.IsCompleted && (t.Result.IsSuccess ? true : throw new InvalidOperationException(t.Result.ErrorMessage)));
        }
        return total / watch.Elapsed.TotalSeconds;
    }

    private sealed record PollCost(FrameSamples Samples, int AllocatingFrames, double BytesPerAllocatingFrame);

    private static PollCost FrameCost(string folder, string baseUrl, bool withCore)
    {
        StartEngine(folder, baseUrl);
        if (withCore)
        {
            var core = CrossPromotionCore.Instance;
            // The sleep gives the server real time to answer, since stepped frames alone could use
            // up all 600 tries within moments.
            for (var i = 0; i < 600 && !core.CanShow; i++)
            {
                EngineLoop.Step(1f / 60f);
                Thread.Sleep(1);
            }
            if (!core.CanShow) throw new InvalidOperationException("the area answer did not arrive");
        }
        // Re-adding restarts each game's five-minute limit, so every measured stretch polls all three.
        void Poll()
        {
            if (!withCore) return;
            foreach (var game in Games) CrossPromotionCore.Instance.AddFindTargetGameInstallStatusTask(game, _ => { });
        }
        Poll();
        EngineLoop.Run(120);
        // Poll runs after each stretch, outside the timing; without the core it does nothing, so
        // both cases take the same path.
        var samples = FrameSamples.Measure(PollFrames, () => EngineLoop.Run(PollFrames), Poll);
        // Allocation per frame is counted in a separate stretch, which keeps the counter reads out
        // of the timings above. The two extra frames let the re-added tasks start uncounted.
        Poll();
        EngineLoop.Run(2);
        var allocating = 0;
        long total = 0;
        for (var i = 0; i < PollFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.Step(1f / 60f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            allocating++;
            total += bytes;
        }
        EngineLoop.Shutdown();
        // The average covers allocating frames alone: 6,000 bytes over 60 such frames give 100 B,
        // however many frames stayed at zero. The guard avoids 0/0, which would print NaN.
        return new PollCost(samples, allocating, allocating == 0 ? 0 : total / (double)allocating);
    }

    private static WebApplication StartServer(out string baseUrl)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // server has started.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var area = $"{{\"object\":{{\"apiHost\":\"http://127.0.0.1/\",\"areaStatus\":0,\"appInfoList\":[{{\"id\":1,\"appName\":\"P\",\"appStatus\":false,\"pkgName\":\"{Application.identifier}\"}}]}}}}";
        // Path leaves out the query string, so the numbered GETs and the POST reports all get the
        // same empty list.
        app.Run(context => context.Response.WriteAsync(context.Request.Path.Value == Api + "areaInfo/appInfo" ? area : "{\"object\":[]}"));
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
        return app;
    }
}
