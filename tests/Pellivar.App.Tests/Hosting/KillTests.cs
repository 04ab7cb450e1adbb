using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.Hosting;

/// <summary>
/// Kills the game, playing level after level by itself, at random moments across many runs on
/// the same data folder, and checks after every run that the stored progress never falls behind
/// the gold that was paid and that the next run starts. The advance is stored in the same save as
/// the gold; the level's success is reported after the gold has counted up (about 1.2 s later), so a
/// kill inside that count-up leaves one advanced level unreported, never more; a SIGTERM goes
/// through the quit path. PELLIVAR_KILL_RUNS sets the number of runs per lane (a long mode).
/// </summary>
[Collection(RealTimeCollection.Name)]
public sealed partial class KillTests(ITestOutputHelper output) : IDisposable
{
    private const int Lanes = 3;
    private const int LastLevel = 13;

    private readonly string _root = GameProcess.OpenFolder(Directory.CreateTempSubdirectory("pellivar-kill-").FullName);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static int RunsPerLane =>
        int.TryParse(Environment.GetEnvironmentVariable("PELLIVAR_KILL_RUNS"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 4;

    [Fact]
    public void Progress_never_falls_behind_the_gold_paid_when_the_game_is_killed_or_terminated()
    {
        var seed = Environment.TickCount;
        output.WriteLine($"kill moments drawn with seed {seed}");
        var lanes = Enumerable.Range(0, Lanes).Select(lane => new Lane(Path.Combine(_root, $"lane{lane}"), new Random(seed + lane))).ToArray();
        Parallel.ForEach(lanes, lane =>
        {
            for (var run = 0; run < RunsPerLane; run++) lane.Run(signal: 9);
            lane.Run(signal: 15);
            lane.Run(signal: 9);
        });

        foreach (var lane in lanes) output.WriteLine(lane.Report.ToString());
        var all = lanes.SelectMany(l => l.Runs).ToList();
        output.WriteLine($"{all.Count(r => r.Signal == 9)} kills, {all.Count(r => r.Signal == 15)} terminations, " +
                         $"{all.Sum(r => r.Paid)} levels paid, {all.Sum(r => r.Advanced)} advanced, {all.Count(r => r.Advanced > r.Reported)} runs ended inside a count-up");
        Assert.All(all, r => Assert.True(r.Advanced >= r.Paid && r.Advanced <= r.Reported + 1, r.ToString()));
        Assert.All(all.Where(r => r.Signal == 15), r => Assert.Equal(0, r.ExitCode));
        Assert.Contains(all, r => r.Paid > 0);

        foreach (var lane in lanes)
        {
            using var next = GameProcess.Start(["--headless", "--frames", "5", "--data-dir", lane.Folder]);
            Assert.Equal(0, next.WaitForExit().ExitCode);
        }
    }

    /// <summary>One run: the signal, what the log says happened, and how the stored progress moved.</summary>
    private sealed record RunResult(int Signal, int AfterMs, int ExitCode, int Paid, int Reported, int Advanced, int GoldLogged, int GoldStored)
    {
        public override string ToString() =>
            $"signal {Signal} after {AfterMs} ms: exit {ExitCode}, {Paid} paid, {Reported} reported won, {Advanced} advanced, gold logged {GoldLogged}, stored {GoldStored}";
    }

    private sealed class Lane(string folder, Random random)
    {
        public string Folder { get; } = GameProcess.OpenFolder(folder);

        public List<RunResult> Runs { get; } = [];

        public System.Text.StringBuilder Report { get; } = new();

        private string Log => Path.Combine(Folder, "pellivar.log");

        public void Run(int signal)
        {
            var (level0, number0, _) = Stored();
            var logStart = File.Exists(Log) ? new FileInfo(Log).Length : 0;
            var after = random.Next(300, 4500);
            using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", random.Next().ToString(CultureInfo.InvariantCulture), "--data-dir", Folder]);
            Thread.Sleep(after);
            if (game.HasExited) Assert.Fail($"the run ended by itself before signal {signal}: {game.WaitForExit().Stderr}");
            game.Signal(signal);
            var (code, _, stderr) = game.WaitForExit();
            Assert.DoesNotContain("   at ", stderr);

            var lines = ReadFrom(Log, logStart);
            Assert.Contains(lines, l => l.Contains("run: seed", StringComparison.Ordinal));
            var payments = lines.Select(l => Paid().Match(l)).Where(m => m.Success).ToList();
            var reported = lines.Count(l => l.Contains("Tracking Game Level Successful", StringComparison.Ordinal));
            var (level1, number1, gold1) = Stored();
            var goldLogged = payments.Count > 0 ? int.Parse(payments[^1].Groups[1].Value, CultureInfo.InvariantCulture) : 0;
            var result = new RunResult(signal, after, code, payments.Count, reported, number1 - number0, goldLogged, gold1);
            Report.AppendLine(result.ToString());
            Runs.Add(result);
            // The level follows the number while the list of levels lasts, and gold is never behind what was logged as paid.
            Assert.True(level1 == Math.Min(level0 + result.Advanced, LastLevel), $"level {level0} -> {level1}: {result}");
            Assert.True(gold1 >= goldLogged, result.ToString());
        }

        private (int Level, int Number, int Gold) Stored()
        {
            var path = Path.Combine(Folder, "settings.json");
            if (!File.Exists(path)) return (1, 1, 0);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = doc.RootElement.GetProperty("values");
            int Int(string key, int fallback) => values.TryGetProperty(key, out var v) ? v.GetProperty("int").GetInt32() : fallback;
            return (Int("level", 1), Int("continueLevelnumber", 1), Int("Gold", 0));
        }

        private static List<string> ReadFrom(string path, long offset)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            stream.Seek(offset, SeekOrigin.Begin);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n').ToList();
        }
    }

    [GeneratedRegex(@"gold: paid \d+, balance (\d+)")]
    private static partial Regex Paid();
}
