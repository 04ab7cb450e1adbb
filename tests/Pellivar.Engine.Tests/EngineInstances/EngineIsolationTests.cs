/*
 * Checks that engines are kept apart when they follow one another, when they run side by side on
 * two threads, and when the thread or async flow that uses one changes. StartEngine makes a new
 * engine current with a log held in memory, and the tests then look for traces of one engine in
 * another. The current engine travels with the execution context, so a thread started from a test
 * sees that test's engine. Dispose shuts down whatever a test leaves, and may run after a test has
 * already done so.
 */
using System.Collections;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.EngineInstances;

/// <summary>
/// Engines share nothing: one started after another begins clean, and two running at once on two
/// threads never see each other's objects, settings, routines, clocks or log lines.
/// </summary>
public sealed class EngineIsolationTests : IDisposable
{
    private sealed class Counter : MonoBehaviour
    {
        public int Steps;

        /// <summary>
        /// The routine counts once in the frame that starts it and once in each later frame, so
        /// Steps equals the number of frames run.
        /// </summary>
        public override void Start() => StartCoroutine(CountFrames());

        private IEnumerator CountFrames()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    private sealed class Farewell : MonoBehaviour
    {
        public bool Destroyed;
        /// <summary>
        /// Uses the settings and the log during destruction, so both must still work while the
        /// engine shuts down.
        /// </summary>
        public override void OnDestroy()
        {
            Destroyed = true;
            PlayerPrefs.SetInt("said goodbye", 1);
            Log.Info("goodbye");
        }
    }

    /// <summary>What one engine sees of itself and of the other after running.</summary>
    private sealed record View(string Own, bool SeesOther, int OwnSetting, bool HasOtherSetting, int Frames, int Steps, bool LoggedOther, int LiveBehaviours);

    public void Dispose() => EngineLoop.Shutdown();

    private static MemoryLogSink StartEngine()
    {
        EngineLoop.Initialize(new ManualClock());
        var log = new MemoryLogSink();
        // Must come after Initialize, because the sinks belong to the current engine and SetSinks
        // throws when there is none.
        Log.SetSinks(log);
        return log;
    }

    [Fact]
    public void An_engine_started_after_another_has_none_of_its_objects_settings_routines_or_log()
    {
        var firstLog = StartEngine();
        var counter = new GameObject("first").AddComponent<Counter>();
        PlayerPrefs.SetInt("level", 7);
        SceneManager.SetBuildList([new CodeSceneSource("only", _ => { })]);
        Time.timeScale = 0.5f;
        Application.persistentDataPath = "/tmp/first";
        GameRandom.InitState(3);
        // Drawn right after seeding with 3, so that the second engine can repeat the seed and must
        // get the same number.
        var firstDraw = GameRandom.Range(0, 1_000_000);
        Log.Info("first engine");
        EngineLoop.Run(5);
        Assert.Equal(5, counter.Steps);

        // The first engine is not shut down beforehand: starting another in its place must be
        // enough to leave it behind.
        var secondLog = StartEngine();
        Assert.Null(GameObject.Find("first"));
        Assert.False(PlayerPrefs.HasKey("level"));
        Assert.Equal(0, SceneManager.sceneCountInBuildSettings);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal("", Application.persistentDataPath);
        Assert.Equal(0, EngineLoop.LiveBehaviourCount);
        Assert.Empty(EngineLoop.Systems);
        EngineLoop.Run(5);
        // Five more frames ran, but on the second engine, so the first engine's counter stays at
        // 5.
        Assert.Equal(5, counter.Steps);
        Assert.False(secondLog.Contains("first engine"));
        Assert.True(firstLog.Contains("first engine"));
        GameRandom.InitState(3);
        Assert.Equal(firstDraw, GameRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void A_thread_started_from_an_engine_logs_into_that_engines_log_and_outside_every_engine_to_the_console()
    {
        var log = StartEngine();
        // A new thread takes over the execution context at Start, and with it the current engine.
        // The second thread starts after the shutdown and so has none.
        var thread = new Thread(() => Log.Warning("from a loading thread"));
        thread.Start();
        thread.Join();
        EngineLoop.Shutdown();
        var afterwards = new Thread(() => Log.Warning("after the engine"));
        afterwards.Start();
        afterwards.Join();

        // Only the first warning is here: the later one did not reach the log of the engine that
        // had ended.
        Assert.Equal(["from a loading thread"], log.Messages(LogLevel.Warning));
        Assert.Throws<InvalidOperationException>(() => Log.SetSinks(log));
    }

    [Fact]
    public void An_engine_started_in_a_flow_the_caller_does_not_share_is_still_shut_down_from_its_thread()
    {
        Farewell? farewell = null;
        MemoryLogSink? log = null;
        // A test runner may start the test in one async flow and end it from another.
        ExecutionContext.Run(ExecutionContext.Capture()!, _ =>
        {
            log = StartEngine();
            farewell = new GameObject("leaving").AddComponent<Farewell>();
        }, null);
        // What is set in an async flow inside ExecutionContext.Run does not flow back out, so the
        // caller sees no engine. Shutdown therefore has to find it by the thread it was started
        // on.
        Assert.Null(EngineContext.CurrentOrNull);

        EngineLoop.Shutdown();

        Assert.True(farewell!.Destroyed);
        Assert.True(log!.Contains("goodbye"));
        // OnDestroy wrote a setting and a log line during the shutdown, and neither may have
        // caused an error.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Two_engines_running_at_once_on_two_threads_never_see_each_other()
    {
        const int Frames = 60;
        using var inStep = new Barrier(2);
        // Each thread writes only its own slot, and the slots are read after Join, so no lock is
        // needed.
        var views = new View?[2];
        var errors = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            // The sides run 60 and 67 frames and use settings 10 and 11, so a value taken from the
            // wrong engine cannot pass for the right one.
            try { views[i] = RunSide($"engine {i}", $"engine {1 - i}", setting: 10 + i, frames: Frames + i * 7, inStep); }
            catch (Exception e)
            {
                errors[i] = e;
                // A side that failed leaves the barrier, or the other would wait for it for ever
                // and the test would hang.
                inStep.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Null(errors[0]);
        Assert.Null(errors[1]);
        for (var i = 0; i < 2; i++)
        {
            var frames = Frames + i * 7;
            // Steps must equal the frames of its own side, and the one live behaviour is that
            // side's Counter.
            Assert.Equal(new View($"engine {i}", SeesOther: false, OwnSetting: 10 + i, HasOtherSetting: false, frames, frames, LoggedOther: false, LiveBehaviours: 1), views[i]);
        }
    }

    // One side: objects, a setting, a routine and log lines of its own, checked while the other side does the same.
    private static View RunSide(string own, string other, int setting, int frames, Barrier inStep)
    {
        var log = StartEngine();
        try
        {
            var counter = new GameObject(own).AddComponent<Counter>();
            PlayerPrefs.SetInt(own, setting);
            Log.Info(own);
            // Neither side starts looking until both have made their object, setting and log line,
            // so there is something to find if they leak.
            inStep.SignalAndWait();
            var seesOther = false;
            for (var i = 0; i < frames; i++)
            {
                EngineLoop.Step(1f / 60f);
                Log.Info(own);
                // The result is gathered over all frames, so a single sighting is kept even if
                // later frames find nothing.
                seesOther |= GameObject.Find(other) is not null || PlayerPrefs.HasKey(other);
                // Half way, both engines are certain to be running frames at the same time.
                if (i == frames / 2) inStep.SignalAndWait();
            }
            // Read before the finally block shuts the engine down, since all these values come
            // from the running engine.
            return new View(GameObject.Find(own)!.name, seesOther, PlayerPrefs.GetInt(own), PlayerPrefs.HasKey(other), Time.frameCount, counter.Steps,
                log.Contains(other), EngineLoop.LiveBehaviourCount);
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }
}
