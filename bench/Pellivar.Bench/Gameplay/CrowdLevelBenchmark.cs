using System.Diagnostics;
using Pellivar.App.Autoplay;
using Pellivar.App.Hosting;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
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
/// their ratio, and the bytes allocated per frame on the main thread.
/// Options: [level] [seconds] [seed] [autoplay|still].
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
        EngineLoop.Initialize(new ManualClock());
        // Every created ball writes a debug line; the console would measure itself.
        Log.SetSinks();
        try
        {
            PlayerPrefs.Reset();
            GameRandom.InitState(seed);
            var player = new TimedInput(autoplay ? new AutoplayInput() : new ScriptedInputSource());
            EngineSetup.Install(player);
            var physics = EngineLoop.GetSystem<PhysicsSystem>()!;
            SceneManager.SetBuildList([new JsonSceneSource($"Scenes/Level{level:00}.json")]);
            SceneManager.LoadScene(0);
            EngineLoop.Step(1f / 60f);

            var frames = seconds * 60;
            var cost = new double[frames];
            var bare = new double[frames];
            var playing = new double[frames];
            var crowd = new int[frames];
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                var steps = physics.StepCount;
                var started = Stopwatch.GetTimestamp();
                EngineLoop.Step(1f / 60f);
                playing[f] = player.LastMilliseconds;
                // The player's looking and deciding is not the game's work.
                cost[f] = Stopwatch.GetElapsedTime(started).TotalMilliseconds - playing[f];
                // One physics step per 1/60 s frame: its simulation part is the bare engine's work on these bodies.
                bare[f] = physics.StepCount > steps ? physics.LastStep.SimulationMilliseconds : 0;
                crowd[f] = GameManager.instance?.count ?? 0;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - player.AllocatedBytes;

            Console.WriteLine($"crowdlevel: level {level}, {seconds} s {(autoplay ? "with the autoplay" : "hands-off")}, seed {seed}");
            foreach (var (from, to) in Bands(frames))
            {
                var slice = cost[from..to].Order().ToArray();
                var frameMs = slice[slice.Length / 2];
                var bareMs = bare[from..to].Order().ToArray()[slice.Length / 2];
                var ratio = bareMs > 0 ? $"{frameMs / bareMs:0.00}" : "-";
                var playerMs = playing[from..to].Order().ToArray()[slice.Length / 2];
                Console.WriteLine($"  {from / 60,3}-{to / 60,3} s: head count {crowd[from],4}-{crowd[to - 1],4}, game frame median {frameMs:0.00} ms (95th {slice[slice.Length * 95 / 100]:0.00}), bare physics step {bareMs:0.00} ms, ratio {ratio}; the player's own looking {playerMs:0.00} ms");
            }
            var container = FillTriger.instance;
            Console.WriteLine($"  in the container {container?.BallCount}, decided {container?.isFilReach}; {allocated / frames:N0} bytes allocated per frame by the game, {player.AllocatedBytes / frames:N0} by the player");
        }
        finally
        {
            EngineLoop.Shutdown();
            Log.SetSinks(new ConsoleLogSink());
        }
    }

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
