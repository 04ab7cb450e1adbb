using System.Diagnostics;
using Pellivar.App.Autoplay;
using Pellivar.App.Hosting;
using Pellivar.App.Replay;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Game.Gameplay;

namespace Pellivar.Bench.Gameplay;

/// <summary>
/// Plays a level scene headless, in frames of 1/60 s, with the autoplay at the wheel (or hands-off
/// with "still"), and prints the cost of a frame (physics, gates, container, HUD, no drawing)
/// against the size of the crowd in play, the cost of the bare physics step of the same bodies,
/// the median over the band of each frame's cost against its own step (target at most 1.15 in every
/// band) beside the ratio of the two medians, the time Jitter2 spends outside its step
/// (bodies and shapes put in and taken out, outgrown shapes put back in its broad phase) with the
/// ratio that counts it as physics, and the bytes allocated per frame on the main
/// thread by the game, the player's excluded: on average, and on the frames where no ball is
/// created (target 0), split into frames where nothing is counted and frames where a ball reaches
/// the container (its count label changes). Physics steps on 8 threads.
/// Options: [level] [seconds] [seed] [autoplay|still] [threads].
/// </summary>
public sealed class CrowdLevelBenchmark : IBenchmark
{
    public string Name => "crowdlevel";

    public string Description => "frame cost against the bare physics step, and allocation, of a level as its crowd grows (default level 12, 40 s, autoplay)";

    public void Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0]) : 12;
        var seconds = args.Length > 1 ? int.Parse(args[1]) : 40;
        var seed = args.Length > 2 ? int.Parse(args[2]) : 1;
        var autoplay = args.Length <= 3 || args[3] != "still";
        var threads = args.Length > 4 ? int.Parse(args[4]) : 8;
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
        var frames = seconds * 60;
        // The autoplay plays once unmeasured; its recorded input is then replayed, so that its
        // looking at the scene neither costs time nor leaves garbage in the measured run.
        var recording = Path.Combine(Path.GetTempPath(), $"pellivar-crowdlevel-{Environment.ProcessId}.jsonl");
        IInputSource input = new ScriptedInputSource();
        if (autoplay)
        {
            // Recorded before any engine runs: the screen is the one every new engine has, 1080 x 1920.
            using (var recorder = new RecordingInputSource(new AutoplayInput(), recording, seed, level, (1080, 1920)))
                Play(level, seed, recorder, frames);
            input = new ReplayInputSource(InputRecording.Read(recording).Events);
            File.Delete(recording);
        }
        try
        {
            var player = new TimedInput(input);
            Start(level, seed, player);
            var physics = EngineLoop.GetSystem<PhysicsSystem>()!;

            var cost = new double[frames];
            var bare = new double[frames];
            var playing = new double[frames];
            var crowd = new int[frames];
            var bytes = new long[frames];
            var created = new bool[frames];
            var arrived = new bool[frames];
            var simulationBytes = new long[frames];
            var ownPhysics = new double[frames];
            var library = new double[frames];
            var firstContainer = FillTriger.instance;
            var decidedAt = frames;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                var steps = physics.StepCount;
                var takes = TakesSoFar();
                var inCup = FillTriger.instance?.BallCount ?? 0;
                var frameBytes = GC.GetAllocatedBytesForCurrentThread();
                var playerBytes = player.AllocatedBytes;
                var libraryTicks = physics.LibraryTicksOutsideSteps;
                var started = Stopwatch.GetTimestamp();
                EngineLoop.Step(1f / 60f);
                var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - frameBytes - (player.AllocatedBytes - playerBytes);
                created[f] = TakesSoFar() != takes;
                arrived[f] = (FillTriger.instance?.BallCount ?? 0) != inCup;
                playing[f] = player.LastMilliseconds;
                // The player's looking and deciding is not the game's work.
                cost[f] = elapsed - playing[f];
                // One physics step per 1/60 s frame: its simulation part is the bare engine's work on these bodies.
                bare[f] = physics.StepCount > steps ? physics.LastStep.SimulationMilliseconds : 0;
                simulationBytes[f] = physics.StepCount > steps ? physics.LastStep.SimulationBytes : 0;
                library[f] = (physics.LibraryTicksOutsideSteps - libraryTicks) * 1000.0 / Stopwatch.Frequency;
                ownPhysics[f] = physics.StepCount > steps ? physics.LastStep.Milliseconds - physics.LastStep.SimulationMilliseconds : 0;
                crowd[f] = GameManager.instance?.count ?? 0;
                if (decidedAt == frames && (FillTriger.instance != firstContainer || firstContainer?.isFilReach != false)) decidedAt = f;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - player.AllocatedBytes;

            Console.WriteLine($"crowdlevel: level {level}, {seconds} s {(autoplay ? "with the autoplay" : "hands-off")}, seed {seed}, physics on {threads} threads");
            foreach (var (from, to) in Bands(frames))
            {
                var slice = cost[from..to].Order().ToArray();
                var frameMs = slice[slice.Length / 2];
                var bareMs = Statistics.Median(bare[from..to]);
                var playerMs = Statistics.Median(playing[from..to]);
                var ownMs = Statistics.Median(ownPhysics[from..to]);
                // Each frame against its own step: in a band where the crowd changes size (the restart),
                // the frames' median and the steps' median fall on different frames.
                var stepped = Enumerable.Range(from, to - from).Where(f => bare[f] > 0).ToArray();
                var ratio = RatioMedian(stepped, f => cost[f] / bare[f]);
                // Putting bodies in, taking them out and refitting them is the library's work too, outside its step.
                var libraryRatio = RatioMedian(stepped, f => cost[f] / (bare[f] + library[f]));
                var ofMedians = bareMs > 0 ? $"{frameMs / bareMs:0.00}" : "-";
                Console.WriteLine($"  {from / 60,3}-{to / 60,3} s: head count {crowd[from],4}-{crowd[to - 1],4} (most {crowd[from..to].Max(),4}), game frame median {frameMs:0.00} ms (95th {slice[slice.Length * 95 / 100]:0.00}), bare physics step median {bareMs:0.00} ms; frame against its step {ratio} (ratio of the medians {ofMedians}); the physics system's own share {ownMs:0.00} ms; reading the input {playerMs:0.00} ms; Jitter2 outside its step {library[from..to].Average():0.000} ms on average, frame against its step counting it as physics {libraryRatio}");
            }
            // Jitter2 allocates while its structures grow (a body's first contacts, islands and lists
            // reaching a new size), not in a settled crowd; per band this shows which is which.
            var stillPerBand = Bands(frames).Select(band =>
            {
                var at = Enumerable.Range(Math.Max(1, band.From), band.To - Math.Max(1, band.From)).Where(f => !created[f] && !arrived[f]).ToArray();
                return $"{band.From / 60}-{band.To / 60} s {Average(simulationBytes, at):0} ({at.Length} frames, {at.Count(f => simulationBytes[f] > 0)} allocating)";
            });
            Console.WriteLine($"  bytes inside Jitter2 on frames with nothing made or counted, per band: {string.Join("; ", stillPerBand)}");
            var container = FillTriger.instance;
            Console.WriteLine($"  in the container {container?.BallCount}, decided {container?.isFilReach}; {allocated / frames:N0} bytes allocated per frame by the game, {player.AllocatedBytes / frames:N0} by the input");
            Console.WriteLine($"  peak head count {crowd.Max():N0}, balls made by the gates {GameManager.instance?.Pool.Made:N0}");
            // The first frame after the load fills the engine's one-off caches; it is no steady frame.
            var quiet = Enumerable.Range(1, frames - 1).Where(f => !created[f]).ToArray();
            var still = quiet.Where(f => !arrived[f]).ToArray();
            var arrivals = quiet.Where(f => arrived[f]).ToArray();
            Console.WriteLine($"  frames creating no ball: {quiet.Length}, {Average(bytes, quiet):0.0} bytes on average; of them {still.Length} with nothing counted: {Average(bytes, still):0.0} bytes on average, {still.Count(f => bytes[f] > 0)} frames allocating, the most {Most(bytes, still):N0}, of the average {Average(simulationBytes, still):0.0} inside Jitter2; {arrivals.Length} with a ball reaching the container: {Average(bytes, arrivals):0.0} on average");
            // The result flow and the next scene's load are one-off frames, not the level's steady play.
            var playedStill = still.Where(f => f < decidedAt).ToArray();
            var playedArrivals = arrivals.Where(f => f < decidedAt).ToArray();
            Console.WriteLine($"  while the level plays (decided at {decidedAt / 60.0:0.0} s): {playedStill.Length} frames with nothing counted, {Average(bytes, playedStill):0.0} bytes on average (median {Median(bytes, playedStill)}), {playedStill.Count(f => bytes[f] > 0)} frames allocating, of the average {Average(simulationBytes, playedStill):0.0} inside Jitter2; {playedArrivals.Length} with a ball reaching the container, {Average(bytes, playedArrivals):0.0} bytes on average (median {Median(bytes, playedArrivals)}), of the average {Average(simulationBytes, playedArrivals):0.0} inside Jitter2");
            Console.WriteLine($"  frames creating balls: {frames - 1 - quiet.Length}, {Average(bytes, [.. Enumerable.Range(1, frames - 1).Where(f => created[f])]):N0} bytes on average");
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    private static void Start(int level, int seed, IInputSource input)
    {
        EngineLoop.Initialize(new ManualClock());
        // Every created ball writes a debug line; the console would measure itself.
        Log.SetSinks();
        GameRandom.InitState(seed);
        EngineSetup.Install(input);
        SceneManager.SetBuildList([new JsonSceneSource($"Scenes/Level{level:00}.json")]);
        SceneManager.LoadScene(0);
        EngineLoop.Step(1f / 60f);
    }

    private static void Play(int level, int seed, IInputSource input, int frames)
    {
        try
        {
            Start(level, seed, input);
            EngineLoop.Run(frames);
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    private static string RatioMedian(int[] frames, Func<int, double> ratio) =>
        frames.Length == 0 ? "-" : $"{Statistics.Median(frames.Select(ratio)):0.00}";

    private static double Average(long[] values, int[] at) => at.Length == 0 ? 0 : at.Average(f => (double)values[f]);

    private static long Median(long[] values, int[] at) => at.Length == 0 ? 0 : Statistics.Median(at.Select(f => values[f]));

    private static long Most(long[] values, int[] at) => at.Length == 0 ? 0 : at.Max(f => values[f]);

    // Balls handed out by the gates' pool so far, new or kept.
    private static int TakesSoFar() => GameManager.instance?.Pool.Taken ?? 0;

    private static IEnumerable<(int From, int To)> Bands(int frames)
    {
        const int band = 10 * 60;
        for (var from = 0; from < frames; from += band) yield return (from, Math.Min(frames, from + band));
    }

    /// <summary>Times the input source's work each frame, so the player's cost can be told from the game's.</summary>
    private sealed class TimedInput(IInputSource inner) : IInputSource
    {
        public double LastMilliseconds { get; private set; }

        public long AllocatedBytes { get; private set; }

        public IReadOnlyList<InputEvent> ReadFrame(int frame)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            var events = inner.ReadFrame(frame);
            LastMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            return events;
        }
    }
}
