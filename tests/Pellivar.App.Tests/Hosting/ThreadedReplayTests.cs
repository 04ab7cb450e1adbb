/*
 * Plays one level with the autoplay while recording its input, then replays the recording twice,
 * with physics on one thread and on several, and compares the endings. Play does a whole run: it
 * sets up the engine, steps it by hand, gathers the result and shuts it down. The engine is
 * reached through static members, so the runs must follow one another. The first run also sets how
 * many frames the replays take.
 */
using System.Numerics;
using Pellivar.App.Autoplay;
using Pellivar.App.Hosting;
using Pellivar.App.Replay;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Game.Gameplay;

namespace Pellivar.App.Tests.Hosting;

/// <summary>
/// The physics steps on several threads once the crowd is big; a recorded level must end the same
/// way, with every ball in the same place, whether its steps ran on one thread or on many.
/// </summary>
public sealed class ThreadedReplayTests : IDisposable
{
    private const int Level = 12;
    private const int Seed = 31337;
    /// <summary>
    /// 5400 steps of 1/60 s, or 90 seconds of game time, after which a run that is never decided
    /// stops.
    /// </summary>
    private const int FrameLimit = 90 * 60;

    // The recorded run ends half a second after its level is decided; the replays run as many frames.
    private const int FramesAfterDecision = 30;
    private readonly string _recording = Path.Combine(Path.GetTempPath(), $"pellivar-threaded-{Guid.NewGuid():N}.jsonl");

    public void Dispose()
    {
        // Play shuts the engine down itself, but not if it throws halfway; this covers that case.
        EngineLoop.Shutdown();
        File.Delete(_recording);
    }

    /// <summary>
    /// Record equality would compare the lists by reference, so the test compares the members one
    /// by one.
    /// </summary>
    private sealed record Ending(string Outcome, List<Vector3> Positions, int Frames);

    private static Ending Play(IInputSource input, PhysicsThreading threading, int? frames = null)
    {
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks(new MemoryLogSink());
        // Seeded before the scene loads, so that each run draws the same random numbers from the
        // start.
        GameRandom.InitState(Seed);
        EngineSetup.Install(input);
        EngineLoop.GetSystem<PhysicsSystem>()!.Threading = threading;
        SceneManager.SetBuildList(BuildList.Load());
        SceneManager.DeterministicLoads = true;
        SceneManager.LoadScene(Level);
        var played = 0;
        var decidedAt = -1;
        // With frames given, exactly that many steps run. Without it, the run goes on for 30
        // frames after the decision: decided at frame 1000, it ends at 1030, unless FrameLimit
        // comes first.
        while (frames is { } wanted ? played < wanted : (decidedAt < 0 || played < decidedAt + FramesAfterDecision) && played < FrameLimit)
        {
            EngineLoop.Step(1f / 60f);
            played++;
            if (decidedAt < 0 && FillTriger.instance is { isFilReach: true }) decidedAt = played;
        }
        var crowd = GameManager.instance!;
        var container = FillTriger.instance!;
        var outcome = $"decided {container.isFilReach}, {container.BallCount} in the container, head count {crowd.count}, stars {InGameUI.instance?.winStarLevel}";
        // Must be read before the shutdown below. The lists are later compared in order, so the
        // balls must also be found in the same order.
        var positions = GameObject.FindGameObjectsWithTag(BallTags.Ball).Where(b => b.activeInHierarchy).Select(b => b.transform.position).ToList();
        EngineLoop.Shutdown();
        return new Ending(outcome, positions, played);
    }

    [Fact]
    [Trait("Category", "Autoplay")]
    public void ARecordedLevelReplaysToTheSameOutcomeAndPositionsOnOneThreadAndOnMany()
    {
        Ending played;
        // The recorder has to be disposed before the file is read back, so that the recording is
        // complete.
        using (var recorder = new RecordingInputSource(new AutoplayInput(), _recording, Seed, Level, (1080, 1920)))
            played = Play(recorder, PhysicsThreading.Automatic);
        var events = InputRecording.Read(_recording).Events;

        var alone = Play(new ReplayInputSource(events), PhysicsThreading.SingleThreaded, played.Frames);
        var threaded = Play(new ReplayInputSource(events), PhysicsThreading.MultiThreaded, played.Frames);

        // Guards against an empty success: a run stopped by FrameLimit, or one with few balls,
        // could match without testing much.
        Assert.True(played.Outcome.StartsWith("decided True", StringComparison.Ordinal), played.Outcome);
        Assert.True(played.Positions.Count > 100, $"only {played.Positions.Count} balls");
        Assert.Equal(played.Outcome, alone.Outcome);
        Assert.Equal(played.Outcome, threaded.Outcome);
        // Compared without a tolerance, so the smallest difference in a coordinate fails.
        Assert.Equal(played.Positions, alone.Positions);
        Assert.Equal(played.Positions, threaded.Positions);
    }
}
