/*
 * Keeps three endless tweens running on each object and measures what a frame of the engine loop
 * costs with them. Run sets up the loop with a TweenSystem, creates the tweens, lets them play for
 * a while and only then hands the frames to FrameSamples. The tween count is checked before
 * anything is printed, so figures from a partly dead crowd are not reported.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Engine.Tweening;

namespace Pellivar.Bench.Tweening;

/// <summary>
/// The cost of playing tweens: objects each with an endless back-and-forth move, a scale punch
/// sequence and a fade-like float tween, stepped by hand. Prints milliseconds per frame, nanoseconds
/// per tween and managed bytes allocated per steady-state frame (target 0). Options: [objects] [frames].
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    public string Name => "tweens";

    public string Description => "2,000 objects x 3 endless tweens: ms, ns per tween and bytes per frame";

    public void Run(string[] args)
    {
        var objects = args.Length > 0 ? int.Parse(args[0]) : 2_000;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 1_000;
        const float frameTime = 1f / 60f;

        EngineLoop.Initialize(new ManualClock());
        EngineLoop.AddSystem(new TweenSystem());
        try
        {
            var values = new float[objects];
            for (var i = 0; i < objects; i++)
            {
                // The loop variable is shared by all iterations, so the getter and setter below
                // need a copy of their own to keep to one slot of values.
                var index = i;
                var t = new GameObject("Tweened " + i).transform;
                // Targets and durations vary with i, so the moves do not all turn at once: object
                // 8 goes to x = 1 in 1.3 s.
                t.TweenLocalMove(new Vector3(i % 7, 3, 0), 1f + i % 5 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.BackAndForth);
                Tweens.Sequence()
                    .Append(t.TweenScale(1.5f, 0.3f).SetEase(Ease.OutBack))
                    .Append(t.TweenPunchScale(new Vector3(0.1f), 0.4f))
                    .AppendInterval(0.2f)
                    .SetLoops(-1);
                Tweens.To(() => values[index], v => values[index] = v, 1f, 0.7f).SetLoops(-1, LoopType.Incremental);
            }
            // 120 frames are 2 s of tween time, enough for each kind to pass a loop end, the
            // longest move taking 1.4 s.
            EngineLoop.Run(120, frameTime);

            var samples = FrameSamples.Measure(frames, () => EngineLoop.Run(frames, frameTime));
            // A sequence counts as one tween, whatever is appended to it: 2,000 objects give
            // 6,000.
            if (Tweens.ActiveCount != objects * 3) throw new InvalidOperationException($"expected {objects * 3} live tweens, found {Tweens.ActiveCount}");

            Console.WriteLine($"tweens: {objects} objects, {objects * 3} root tweens, {frames} frames x {FrameSamples.Runs} runs");
            Console.WriteLine($"  ms per frame: {samples.Summary}");
            Console.WriteLine($"  ns per root tween per frame: {samples.Median * 1e6 / (objects * 3):0.0}");
            Console.WriteLine($"  bytes allocated per frame: {samples.WorstBytesPerFrame:0.00} (worst run; target 0)");
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }
}
