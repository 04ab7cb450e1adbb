using System.Diagnostics;
using System.Numerics;
using Pellivar.App.Hosting;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Timing;

namespace Pellivar.Bench.Gameplay;

/// <summary>
/// Copies a ball template into a running scene the way a multiplier gate does, with physics
/// installed, so the figure includes waking the copy and registering its body. Each round
/// creates a batch of balls in one frame, steps a frame, then destroys them. Prints the median
/// batch time, objects per millisecond and bytes allocated per copy, for a plain ball and for
/// the start ball with its skin children. Options: [balls per round] [rounds].
/// </summary>
public sealed class InstantiateBenchmark : IBenchmark
{
    public string Name => "instantiate";

    public string Description => "copies of a ball template per millisecond and bytes per copy, with physics installed";

    public void Run(string[] args)
    {
        var balls = args.Length > 0 ? int.Parse(args[0]) : 200;
        var rounds = args.Length > 1 ? int.Parse(args[1]) : 40;
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks();
        try
        {
            EngineSetup.Install(new ScriptedInputSource());
            SceneManager.SetBuildList([new CodeSceneSource("bench", _ => { })]);
            SceneManager.LoadScene(0);
            EngineLoop.Step(1f / 60f);
            var templates = new[] { "Templates/Balls/Ball1", "Templates/Ball" }
                .Select(path => (Path: path, Template: Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"no template {path}")))
                .ToArray();
            // Unmeasured rounds first, so that every path runs its fully compiled code when measured.
            foreach (var (_, template) in templates) Play(template, balls, rounds);
            Console.WriteLine($"instantiate: {balls} balls per frame, {rounds} rounds after as many unmeasured ones");
            foreach (var (path, template) in templates)
            {
                var (milliseconds, bytes) = Play(template, balls, rounds);
                var median = milliseconds[rounds / 2];
                var objects = CountTree(template);
                Console.WriteLine($"  {path} ({objects} objects): median {median:0.00} ms per batch (best {milliseconds[0]:0.00}), {balls * objects / median:0} objects per ms, {bytes[rounds / 2] / balls:N0} bytes per copy");
            }
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    // Creates a batch of copies in one frame, steps a frame, destroys them; sorted batch times and allocations.
    private static (double[] Milliseconds, long[] Bytes) Play(GameObject template, int balls, int rounds)
    {
        var milliseconds = new double[rounds];
        var bytes = new long[rounds];
        var copies = new GameObject[balls];
        for (var r = 0; r < rounds; r++)
        {
            // A collection between batches keeps one batch from paying for the garbage of the last;
            // the bytes per copy stand for what the collector costs.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < balls; i++)
                copies[i] = EngineObject.Instantiate(template, new Vector3(i % 20 * 0.5f, i / 20 * 0.5f, 0), Quaternion.Identity);
            milliseconds[r] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            bytes[r] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            EngineLoop.Step(1f / 60f);
            foreach (var copy in copies) EngineObject.Destroy(copy);
            EngineLoop.Step(1f / 60f);
        }
        Array.Sort(milliseconds);
        Array.Sort(bytes);
        return (milliseconds, bytes);
    }

    private static int CountTree(GameObject go) => 1 + go.transform.Children.Sum(c => CountTree(c.gameObject));
}
