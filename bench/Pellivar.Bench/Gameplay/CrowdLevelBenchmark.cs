using System.Diagnostics;
using Pellivar.Engine.Core;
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
/// Plays a level scene hands-off, headless, in frames of 1/60 s, and prints the cost of a frame
/// (physics, gates, container) against the size of the crowd in play, and the bytes allocated per
/// frame on the main thread. Options: [level] [seconds] [seed].
/// </summary>
public sealed class CrowdLevelBenchmark : IBenchmark
{
    public string Name => "crowdlevel";

    public string Description => "frame cost and allocation of a level scene as its crowd grows (default level 12, 40 s)";

    public void Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0]) : 12;
        var seconds = args.Length > 1 ? int.Parse(args[1]) : 40;
        var seed = args.Length > 2 ? int.Parse(args[2]) : 1;
        EngineLoop.Initialize(new ManualClock());
        // Every created ball writes a debug line; the console would measure itself.
        Log.SetSinks();
        try
        {
            PlayerPrefs.Reset();
            GameRandom.InitState(seed);
            PhysicsSystem.Install();
            RenderingAssets.Register();
            SceneManager.SetBuildList([new JsonSceneSource($"Scenes/Level{level:00}.json")]);
            SceneManager.LoadScene(0);
            EngineLoop.Step(1f / 60f);

            var frames = seconds * 60;
            var cost = new double[frames];
            var crowd = new int[frames];
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                var started = Stopwatch.GetTimestamp();
                EngineLoop.Step(1f / 60f);
                cost[f] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                crowd[f] = GameManager.instance?.count ?? 0;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            Console.WriteLine($"crowdlevel: level {level}, {seconds} s hands-off, seed {seed}");
            foreach (var (from, to) in Bands(frames))
            {
                var slice = cost[from..to].Order().ToArray();
                Console.WriteLine($"  {from / 60,3}-{to / 60,3} s: head count {crowd[from],4}-{crowd[to - 1],4}, frame median {slice[slice.Length / 2]:0.00} ms, 95th {slice[slice.Length * 95 / 100]:0.00} ms");
            }
            var container = FillTriger.instance;
            Console.WriteLine($"  in the container {container?.BallCount}, decided {container?.isFilReach}; {allocated / frames:N0} bytes allocated per frame");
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
}
