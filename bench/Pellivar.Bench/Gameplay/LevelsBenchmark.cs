/*
 * Runs the game as child processes over a grid of levels and seeds and sums up the results per
 * level on the console. Run builds the pairs, and Play turns one pair into a LevelRun by starting
 * the process, waiting for it and parsing the outcome line of the log in that run's data folder.
 * The records meet in a concurrent bag, which the Print methods read only after the parallel loop
 * has ended. A null Won marks a run with no readable outcome; its balls and target are zero and
 * must stay out of the ball and target figures.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pellivar.Bench.Gameplay;

/// <summary>
/// Plays every level of the build with the autoplay on many seeds, each run a process of the real
/// game (headless, <c>--autoplay --level N --seed S</c>), several at once, and prints one row per
/// level: win rate, stars, balls in the container against the target, game time and wall time.
/// A change to a level or to the pilot is judged on the whole table, never on one seed.
/// Options: [--seeds N] [--first S] [--jobs J] [--levels 1,2,...].
/// </summary>
public sealed partial class LevelsBenchmark : IBenchmark
{
    /// <summary>Game seconds after which a level still undecided counts as never ending.</summary>
    private const int GameSecondsLimit = 240;

    /// <summary>
    /// Real time allowed to one process, separate from the frame budget that bounds its game time;
    /// it ends a run that hangs or crawls before its frames are used up.
    /// </summary>
    private static readonly TimeSpan WallLimit = TimeSpan.FromMinutes(5);

    public string Name => "levels";

    public string Description => "every level played by the autoplay on N seeds in parallel game processes: win rate, stars, balls, times";

    public void Run(string[] args)
    {
        var seeds = Option(args, "--seeds", 20);
        var first = Option(args, "--first", 1);
        var jobs = Option(args, "--jobs", 6);
        // Level numbers start at 1, and the build file is looked up only when --levels gives no
        // list.
        var levels = LevelsOption(args) ?? Enumerable.Range(1, LevelCountInBuild()).ToList();
        var scratch = Directory.CreateTempSubdirectory("pellivar-levels-").FullName;
        var runs = new ConcurrentBag<LevelRun>();
        // Crosses levels with seeds: --first 5 --seeds 3 on levels 1,2 gives seeds 5, 6 and 7 for
        // both levels, six runs in all.
        var work = levels.SelectMany(l => Enumerable.Range(first, seeds).Select(s => (Level: l, Seed: s))).ToList();
        Console.WriteLine($"levels: {levels.Count} levels x {seeds} seeds (from {first}), {jobs} processes at once");
        var clock = Stopwatch.StartNew();
        try
        {
            // Blocks until the runs have ended. They finish in no fixed order, so the Print
            // methods sort by level, and by seed where seeds are listed.
            Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, w => runs.Add(Play(w.Level, w.Seed, scratch)));
        }
        finally
        {
            // Play has already parsed the logs by now, so nothing needs the folder any more; the
            // finally removes it also when a run throws.
            Directory.Delete(scratch, recursive: true);
        }
        PrintTable(runs.ToList());
        PrintShortfalls(runs.ToList());
        PrintMixedTargets(runs.ToList());
        Console.WriteLine($"{work.Count} runs in {clock.Elapsed.TotalSeconds:0} s");
    }

    private static LevelRun Play(int level, int seed, string scratch)
    {
        var data = Path.Combine(scratch, $"{level}-{seed}");
        // The outcome is read from the run's log; its console output is not needed.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pellivar.dll"));
        // The frame budget is 240 * 60 = 14,400 frames, which is the game seconds limit at 60
        // frames per second.
        string[] options = ["--headless", "--autoplay", "--level", $"{level}", "--seed", $"{seed}", "--data-dir", data, "--frames", $"{GameSecondsLimit * 60}"];
        foreach (var o in options) start.ArgumentList.Add(o);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Both redirected pipes have to be drained even though the text is dropped: a child that
        // fills an unread pipe blocks on its next write and would sit there until the wall limit.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(WallLimit))
        {
            process.Kill(entireProcessTree: true);
            // A killed run counts as undecided and is given the full game seconds limit, so it
            // raises the level's mean game time instead of dropping out of it.
            return new LevelRun(level, seed, null, 0, 0, 0, GameSecondsLimit, clock.Elapsed.TotalSeconds);
        }
        var wall = clock.Elapsed.TotalSeconds;
        var detail = OutcomeLine(Path.Combine(data, "pellivar.log"));
        var m = detail is null ? null : DetailPattern().Match(detail);
        // A missing log, a log without an outcome line and a line the pattern does not match all
        // count as undecided too, but keep their measured wall time.
        if (m is null || !m.Success) return new LevelRun(level, seed, null, 0, 0, 0, GameSecondsLimit, wall);
        int Int(string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var won = m.Groups["result"].Value == "won";
        var play = float.Parse(m.Groups["play"].Value, CultureInfo.InvariantCulture);
        // The stars group can be empty on a lost run, and parsing an empty string would throw, so
        // the result is tested first.
        return new LevelRun(level, seed, won, won ? Int("stars") : 0, Int("balls"), Int("target"), play, wall);
    }

    private static string? OutcomeLine(string log) =>
        File.Exists(log) ? File.ReadLines(log).LastOrDefault(l => l.Contains("outcome: ", StringComparison.Ordinal)) : null;

    /// <summary>
    /// Win rate, stars and times are taken over all runs of a level, undecided ones included, while
    /// target, balls and margin use only the decided ones and show 0 or a dash when there are none.
    /// </summary>
    private static void PrintTable(List<LevelRun> runs)
    {
        Console.WriteLine();
        Console.WriteLine("level  runs  won   win %  stars 1/2/3   mean stars  target  balls mean (min-max)  margin min  game s mean (max)  wall s mean");
        foreach (var g in runs.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var all = g.ToList();
            var decided = all.Where(r => r.Won is not null).ToList();
            var won = all.Count(r => r.Won == true);
            var stars = $"{all.Count(r => r.Stars == 1)}/{all.Count(r => r.Stars == 2)}/{all.Count(r => r.Stars == 3)}";
            var meanStars = all.Average(r => (double)r.Stars);
            var target = decided.Count > 0 ? decided[0].Target : 0;
            var balls = decided.Count > 0 ? $"{decided.Average(r => r.Balls),6:0.0} ({decided.Min(r => r.Balls)}-{decided.Max(r => r.Balls)})" : "-";
            // Smallest distance of a decided run from four below its target: 47 balls against a
            // target of 50 give 47 - 46 = 1, and a negative value means a run ended further below.
            var margin = decided.Count > 0 ? decided.Min(r => r.Balls - (r.Target - 4)).ToString(CultureInfo.InvariantCulture) : "-";
            var game = $"{all.Average(r => r.GameSeconds),6:0.0} ({all.Max(r => r.GameSeconds):0.0})";
            Console.WriteLine($"{g.Key,5}  {all.Count,4}  {won,4}  {100.0 * won / all.Count,5:0.0}  {stars,-12}  {meanStars,10:0.00}  {target,6}  {balls,-20}  {margin,10}  {game,-17}  {all.Average(r => r.WallSeconds),11:0.0}");
        }
        var total = runs.Count(r => r.Won == true);
        Console.WriteLine($"all    {runs.Count,4}  {total,4}  {100.0 * total / Math.Max(1, runs.Count),5:0.0}  mean stars {runs.Average(r => (double)r.Stars):0.00}");
    }

    // The seeds a level lost or never ended on, so they can be looked at.
    private static void PrintShortfalls(List<LevelRun> runs)
    {
        // Won is nullable, so the test against true lets both lost and undecided runs through; the
        // two lists below then separate them.
        foreach (var g in runs.Where(r => r.Won != true).GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var lost = string.Join(", ", g.Where(r => r.Won == false).OrderBy(r => r.Seed).Select(r => $"{r.Seed} ({r.Balls})"));
            var open = string.Join(", ", g.Where(r => r.Won is null).OrderBy(r => r.Seed).Select(r => r.Seed));
            Console.WriteLine($"level {g.Key}: lost on {(lost.Length > 0 ? lost : "none")}; undecided on {(open.Length > 0 ? open : "none")}");
        }
    }

    // A level whose runs report different targets did not always play the scene asked for.
    private static void PrintMixedTargets(List<LevelRun> runs)
    {
        // Undecided runs carry target 0 and would show up as a second target if they were not
        // filtered out.
        foreach (var g in runs.Where(r => r.Won is not null).GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var targets = g.Select(r => r.Target).Distinct().Order().ToList();
            if (targets.Count > 1) Console.WriteLine($"level {g.Key}: runs ended against targets {string.Join(", ", targets)}, so some played another scene");
        }
    }

    /// <summary>
    /// The level count is one less than the number of entries under scenes, so 13 entries give
    /// levels 1 to 12.
    /// </summary>
    private static int LevelCountInBuild()
    {
        var build = Path.Combine(AssetFolder(), "Scenes", "build.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(build));
        return doc.RootElement.GetProperty("scenes").GetArrayLength() - 1;
    }

    /// <summary>
    /// Climbs from the program's own folder towards the root and takes the nearest assets folder,
    /// so the working directory does not matter.
    /// </summary>
    private static string AssetFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(assets)) return assets;
        }
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The value is the argument right after the name. A name that is absent or comes last yields
    /// the fallback, while a value that is not a whole number throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static List<int>? LevelsOption(string[] args)
    {
        var i = Array.IndexOf(args, "--levels");
        return i >= 0 && i + 1 < args.Length ? [.. args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))] : null;
    }

    /// <summary>
    /// Must match the game's log wording exactly, or runs turn undecided. "outcome: level 3: won, 2
    /// stars (head count 40, 35 in the container against a target of 30, at 52.1 s, 48.0 s into the
    /// level)" gives won, 2, 35, 30 and 48.0; the first time is matched but not captured.
    /// </summary>
    [GeneratedRegex(@"outcome: level \d+: (?<result>won|lost)(, (?<stars>\d) stars?)? \(head count \d+, (?<balls>\d+) in the container against a target of (?<target>\d+), at [\d.]+ s, (?<play>[\d.]+) s into the level\)")]
    private static partial Regex DetailPattern();

    /// <summary>One played run: its outcome (none when it never ended), stars, balls in the container, the target, game and wall seconds.</summary>
    private sealed record LevelRun(int Level, int Seed, bool? Won, int Stars, int Balls, int Target, float GameSeconds, double WallSeconds);
}
