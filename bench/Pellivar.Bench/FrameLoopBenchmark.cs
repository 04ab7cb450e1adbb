using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.Bench;

/// <summary>
/// The cost of the frame loop itself: many objects whose component has one trivial per-frame
/// hook, stepped by hand with a fixed frame time. Prints milliseconds per frame (target under
/// 1 ms for 10,000 components) and managed bytes allocated per steady-state frame (target 0).
/// Options: [components] [frames].
/// </summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frameloop";

    public string Description => "10,000 components with a trivial update: ms and bytes per frame";

    private sealed class Ticker : MonoBehaviour
    {
        public static long Ticks;
        public override void Update() => Ticks++;
    }

    public void Run(string[] args)
    {
        var components = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 2_000;
        const float frameTime = 1f / 60f;

        EngineLoop.Initialize(new ManualClock());
        try
        {
            for (var i = 0; i < components; i++) new GameObject("Ticker " + i).AddComponent<Ticker>();
            // Warm up: starts run, code is compiled, lists reach their working size.
            EngineLoop.Run(300, frameTime);

            var ticksBefore = Ticker.Ticks;
            var samples = FrameSamples.Measure(frames, () => EngineLoop.Run(frames, frameTime), () =>
            {
                if (Ticker.Ticks - ticksBefore != (long)components * frames) throw new InvalidOperationException("not every component was updated every frame");
                ticksBefore = Ticker.Ticks;
            });

            Console.WriteLine($"frameloop: {components} components, {frames} frames x {FrameSamples.Runs} runs");
            Console.WriteLine($"  ms per frame: {samples.Summary} (target < 1)");
            Console.WriteLine($"  ns per component per frame: {samples.Median * 1e6 / components:0.0}");
            Console.WriteLine($"  bytes allocated per frame: {samples.WorstBytesPerFrame:0.00} (worst run; target 0)");
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }
}
