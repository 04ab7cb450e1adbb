/*
 * Starts the promo server in this process over a fresh temporary folder, drives it over HTTP in
 * timed rounds and deletes the folder at the end. Run reads the options and blocks on RunAsync,
 * which owns the host and hands Round the request to repeat, ReadOnce or ReportOnce. Round runs
 * one request loop per client, then merges their latencies into one printed line. Clients and
 * server share the same cores, so the figures include the clients' own work.
 */
using System.Diagnostics;
using Pellivar.PromoServer.Hosting;

namespace Pellivar.Bench.PromoServer;

/// <summary>
/// Requests per second of the embedded cross-promotion server on loopback: parallel clients, each
/// with its own HttpClient, alternate area and game-list requests (and, in a second round, click
/// reports, which append to the report log) for a fixed time. Prints requests per second and the
/// median and 99th-percentile latency. Options: [clients] [seconds].
/// </summary>
public sealed class PromoServerBenchmark : IBenchmark
{
    private const string Api = "api/zr/data/analysis/";
    private static readonly string[] Reads = [Api + "areaInfo/appInfo", Api + "gameInfo/list?style=SIDEBAR&uid=bench", Api + "gameInfo/list?style=BANNER&uid=bench"];

    public string Name => "promo-server";

    public string Description => "embedded cross-promotion server on loopback: area and list requests (and click reports) from parallel clients, requests/s";

    public void Run(string[] args)
    {
        var clients = args.Length > 0 ? int.Parse(args[0]) : 8;
        var seconds = args.Length > 1 ? double.Parse(args[1]) : 3;
        var folder = Directory.CreateTempSubdirectory("pellivar-bench-promo-").FullName;
        try
        {
            // The host is disposed inside RunAsync, so the server has stopped using the folder
            // before the finally block deletes it.
            RunAsync(folder, clients, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task RunAsync(string folder, int clients, TimeSpan duration)
    {
        await using var host = await PromoHost.StartAsync(new PromoServerOptions { DataFolder = folder });
        Console.WriteLine($"server at {host.BaseAddress}, {clients} clients, {duration.TotalSeconds:0.#} s a round, {Environment.ProcessorCount} cores");
        await Round("warm-up (not counted)", host.BaseAddress, clients, TimeSpan.FromSeconds(1), ReadOnce, print: false);
        await Round("area + lists", host.BaseAddress, clients, duration, ReadOnce, print: true);
        await Round("click reports", host.BaseAddress, clients, duration, ReportOnce, print: true);
    }

    private static async Task ReadOnce(HttpClient client, int n)
    {
        // With three addresses, requests 0, 1 and 2 are the area, the SIDEBAR list and the BANNER
        // list, and request 3 is the area again.
        using var response = await client.GetAsync(Reads[n % Reads.Length]);
        // An error status throws and fails the whole round, so a quick refusal is not counted as a
        // request.
        response.EnsureSuccessStatusCode();
        await response.Content.ReadAsByteArrayAsync();
    }

    private static async Task ReportOnce(HttpClient client, int n)
    {
        using var body = new StringContent("""{"gamePkgName":"com.pellivar.jellylanes","uid":"bench"}""", System.Text.Encoding.UTF8, "application/json");
        using var response = await client.PostAsync(Api + "report/gameClick", body);
        response.EnsureSuccessStatusCode();
    }

    private static async Task Round(string label, Uri server, int clients, TimeSpan duration, Func<HttpClient, int, Task> request, bool print)
    {
        var latencies = new List<double>[clients];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            using var client = new HttpClient { BaseAddress = server };
            // Each task fills only its own slot and list, so the clients need no lock while they
            // are being timed.
            var own = latencies[c] = [];
            for (var n = 0; clock.Elapsed < duration; n++)
            {
                var start = Stopwatch.GetTimestamp();
                await request(client, n);
                own.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })));
        // The deadline is checked only before a request, so the last ones run past it; the rate
        // divides by the time really taken, not by the duration asked for.
        var elapsed = clock.Elapsed.TotalSeconds;
        if (!print) return;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Of 1,000 sorted latencies the median is the one at index 500 and the p99 the one at
        // index 990.
        Console.WriteLine($"{label,-14} {all.Length / elapsed,9:0} requests/s   latency median {all[all.Length / 2]:0.000} ms, p99 {all[(int)(all.Length * 0.99)]:0.000} ms   ({all.Length} requests)");
    }
}
