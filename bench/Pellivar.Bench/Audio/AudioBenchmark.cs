/*
 * Loads each game sound outside the engine and times it, then starts an engine with a manual clock
 * and an AudioSystem to time frames while voices play. All voices are fired twice: the first batch
 * warms the mixing path up, the second is measured. The result is one average over the whole
 * stretch, so a single slow frame does not show. EngineLoop is static, so its shutdown sits in a
 * finally block.
 */
using System.Diagnostics;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.Bench.Audio;

/// <summary>
/// Start-up and steady-state cost of sound: milliseconds to synthesize the game's four clips, and
/// the per-frame cost and allocation of a full set of voices playing through a silent sink while
/// one-shots keep being fired (target 0 bytes per frame apart from the voices started).
/// Options: [frames].
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    public string Name => "audio";

    public string Description => "synthesis time of the game sounds; ms and bytes per frame with 32 voices";

    private static readonly string[] Sounds = ["pluck", "pop", "chime", "fail"];

    public void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 5_000;
        const float frameTime = 1f / 60f;

        foreach (var name in Sounds)
        {
            var file = Path.Combine(AssetRoot.ResourcesPath, "Sounds", name + ".json");
            // The result is dropped: this load takes one-off costs such as JIT compilation, so the
            // timed load below is free of them.
            SoundFile.Load(file);
            var started = Stopwatch.GetTimestamp();
            var clip = SoundFile.Load(file);
            Console.WriteLine($"audio: {name} synthesized in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.00} ms ({clip.length:0.00} s, peak {clip.Peak():0.00})");
        }

        EngineLoop.Initialize(new ManualClock());
        try
        {
            var audio = new AudioSystem();
            EngineLoop.AddSystem(audio);
            var source = new GameObject("Sound").AddComponent<AudioSource>();
            var clip = SoundFile.Load(Path.Combine(AssetRoot.ResourcesPath, "Sounds", "chime.json"));
            for (var i = 0; i < AudioSystem.MaxVoices; i++) source.PlayOneShot(clip);
            EngineLoop.Run(60, frameTime);

            // Fired before the counters are read, so starting the voices is not charged to the
            // frames. Nothing is fired again during the stretch; the default 5,000 frames cover
            // about 83 s of engine time, and voices that end are not replaced.
            for (var i = 0; i < AudioSystem.MaxVoices; i++) source.PlayOneShot(clip);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            EngineLoop.Run(frames, frameTime);
            var elapsed = Stopwatch.GetElapsedTime(started);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Console.WriteLine($"audio: {frames} frames, voices played out: {AudioSystem.MaxVoices - audio.voices.Count} of {AudioSystem.MaxVoices}");
            Console.WriteLine($"  ms per frame: {elapsed.TotalMilliseconds / frames:0.0000}");
            Console.WriteLine($"  bytes allocated per frame: {bytes / (double)frames:0.00} (target 0)");
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }
}
