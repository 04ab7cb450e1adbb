using System.Diagnostics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;

namespace Pellivar.Bench.Storage;

/// <summary>
/// What saving the settings at the end of a frame costs: one atomic save of a player's settings
/// (temporary file, flush to the disk, rename, folder sync), a frame that changed a setting, and a
/// frame that changed none, against the same frame over in-memory settings. Options: [folder]
/// [saves] (the folder defaults to one under the temporary folder; put it on the disk to measure).
/// </summary>
public sealed class SettingsSaveBenchmark : IBenchmark
{
    public string Name => "settings-save";

    public string Description => "one settings save, a frame with a write and a frame without one";

    public void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Directory.CreateTempSubdirectory("pellivar-bench-settings-").FullName;
        var saves = args.Length > 1 ? int.Parse(args[1]) : 200;
        var path = Path.Combine(folder, "settings.json");
        const float frameTime = 1f / 60f;
        const int quietFrames = 20_000;

        EngineLoop.Initialize(new ManualClock());
        try
        {
            var store = PlayerPrefs.Open(path);
            FillLikeAPlayer(store);
            store.Save();

            var saveMs = new double[saves];
            for (var i = 0; i < saves; i++)
            {
                store.SetInt("Gold", i);
                var started = Stopwatch.GetTimestamp();
                store.Save();
                saveMs[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
            Array.Sort(saveMs);

            EngineLoop.Run(300, frameTime);
            var writing = FrameSamples.Measure(saves, () =>
            {
                for (var i = 0; i < saves; i++)
                {
                    PlayerPrefs.SetInt("continueLevelnumber", i);
                    EngineLoop.Step(frameTime);
                }
            });
            var quiet = FrameSamples.Measure(quietFrames, () => EngineLoop.Run(quietFrames, frameTime));
            PlayerPrefs.Use(SettingsStore.InMemory());
            var inMemory = FrameSamples.Measure(quietFrames, () => EngineLoop.Run(quietFrames, frameTime));

            const int checks = 10_000_000;
            PlayerPrefs.Use(store);
            var checkStarted = Stopwatch.GetTimestamp();
            for (var i = 0; i < checks; i++) PlayerPrefs.SaveChangesOfFrame();
            var checkNs = Stopwatch.GetElapsedTime(checkStarted).TotalMilliseconds * 1e6 / checks;
            // What the frame itself runs: it holds its engine's store, the facade looks the engine up.
            checkStarted = Stopwatch.GetTimestamp();
            for (var i = 0; i < checks; i++) store.SaveIfChanged();
            var storeCheckNs = Stopwatch.GetElapsedTime(checkStarted).TotalMilliseconds * 1e6 / checks;

            Console.WriteLine($"settings-save: {new FileInfo(path).Length} bytes in {folder}, {saves} saves");
            Console.WriteLine($"  one save, ms: median {saveMs[saves / 2]:0.000}, best {saveMs[0]:0.000}, 95th {saveMs[saves * 95 / 100]:0.000}, worst {saveMs[^1]:0.000}");
            Console.WriteLine($"  empty frame with a settings write, ms: {writing.Summary}");
            Console.WriteLine($"  empty frame without a write, file store, us: {Micro(quiet)}; bytes per frame {quiet.WorstBytesPerFrame:0.00}");
            Console.WriteLine($"  empty frame without a write, in-memory store, us: {Micro(inMemory)}");
            Console.WriteLine($"  end-of-frame check with nothing to save, ns: {storeCheckNs:0.00} in the frame, {checkNs:0.00} through PlayerPrefs outside a frame");
        }
        finally
        {
            EngineLoop.Shutdown();
            if (args.Length == 0) Directory.Delete(folder, recursive: true);
        }
    }

    private static string Micro(FrameSamples s) => $"median {s.Median * 1000:0.000}, best {s.Best * 1000:0.000}, worst {s.Worst * 1000:0.000}";

    // The keys a player who got some way into the game has, the archive's text included.
    private static void FillLikeAPlayer(SettingsStore store)
    {
        store.SetInt("level", 7);
        store.SetInt("continueLevelnumber", 31);
        store.SetInt("IsFirstOpen", 1);
        store.SetInt("Gold", 4321);
        store.SetInt("CurrSkin", 3);
        for (var s = 1; s <= 11; s++) store.SetInt("Skin" + s, s % 2);
        store.SetInt("number", 4);
        store.SetInt("Ads", 1);
        store.SetString("archive_data", string.Join(";", Enumerable.Range(0, 20).Select(i => $"com.pellivar.game{i}|2026-12-{i + 1:00}")));
    }
}
