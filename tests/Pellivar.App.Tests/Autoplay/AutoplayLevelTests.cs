using System.Numerics;
using Pellivar.App.Autoplay;
using Pellivar.App.Hosting;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Game.Gameplay;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.Autoplay;

/// <summary>
/// Plays whole levels in a fresh engine per level, as the game's executable does; the test classes
/// below split the levels so that the long plays run side by side.
/// </summary>
public abstract class LevelPlayTest : IDisposable
{
    /// <summary>Passes the autoplay's events on and notes every press made during play and whether it was on the wheel.</summary>
    protected sealed class WatchedInput(AutoplayInput autoplay) : IInputSource
    {
        public readonly List<string> StrayEvents = [];
        public int Presses;

        public IReadOnlyList<InputEvent> ReadFrame(int frame)
        {
            var events = autoplay.ReadFrame(frame);
            foreach (var e in events)
            {
                if (!e.IsPointer) StrayEvents.Add($"{e.Kind} at frame {frame}");
                // Once a result panel covers the level its controls are fair game; only play is checked.
                if (e.Kind != InputEventKind.PointerDown || autoplay.LastView is { LevelOver: true }) continue;
                Presses++;
                if (autoplay.LastView?.Wheel is not { } wheel || Vector2.Distance(new Vector2(e.X, e.Y), wheel.Center) > wheel.Radius)
                    StrayEvents.Add($"press at ({e.X:0}, {e.Y:0}) off the wheel at frame {frame}");
            }
            return events;
        }
    }

    protected const int Seed = 20261223;
    protected const int FrameLimit = 90 * 60;
    protected ITestOutputHelper Output { get; }
    private readonly MemoryLogSink _log = new();

    protected LevelPlayTest(ITestOutputHelper output) => Output = output;

    public void Dispose()
    {
        EngineLoop.Shutdown();
    }

    /// <summary>
    /// Plays one level from its start on a fresh engine seeded with <see cref="Seed"/>; the outcome is
    /// what the result panels show.
    /// </summary>
    protected bool? Play(int level, IInputSource input, AutoplayInput? autoplay)
    {
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks(_log);
        GameRandom.InitState(Seed);
        EngineSetup.Install(input);
        SceneManager.SetBuildList(BuildList.Load());
        SceneManager.DeterministicLoads = true;
        SceneManager.LoadScene(level);

        var frames = 0;
        bool? won = null;
        while (won is null && frames < FrameLimit)
        {
            EngineLoop.Step(1f / 60f);
            frames++;
            var hud = InGameUI.instance;
            if (hud?.levelCompletePanel is { activeInHierarchy: true }) won = true;
            else if (hud?.levelFailedPanel is { activeInHierarchy: true }) won = false;
            if (frames % 120 == 0 && autoplay?.LastView is { } v)
                Output.WriteLine($"{frames / 60f,5:0.0}s balls {v.Balls.Count,4} tilt {v.CourseAngle,6:0.0} wheel {autoplay.TargetWheelAngle,6:0.0} in cup {FillTriger.instance?.BallCount} flight {GameManager.instance?.newBalList.Count} count {GameManager.instance?.count}");
        }
        var crowd = GameManager.instance;
        Output.WriteLine($"level {level}: {(won switch { true => "won", false => "lost", null => "undecided" })} after {frames / 60f:0.0} s, {FillTriger.instance?.BallCount} in the cup of target {crowd?.balNum}, stars {InGameUI.instance?.winStarLevel}");
        foreach (var e in _log.Messages(LogLevel.Error).Take(5)) Output.WriteLine("error: " + e);
        return won;
    }

    /// <summary>Every level of the build, the finale included.</summary>
    protected static IEnumerable<int> LevelIndices => Enumerable.Range(1, BuildList.Load().Count - 1);

    protected static int Finale => BuildList.Load().Count - 1;

    /// <summary>Plays <paramref name="level"/> with the autoplay and checks it was won by presses on the wheel alone.</summary>
    protected void AssertTheAutoplayWins(int level)
    {
        var autoplay = new AutoplayInput();
        var watched = new WatchedInput(autoplay);
        var won = Play(level, watched, autoplay);
        Assert.True(watched.Presses > 0);
        Assert.Empty(watched.StrayEvents);
        Assert.True(won, $"level {level} was not won within {FrameLimit / 60} s");
    }
}

public sealed class AutoplayLevelTests(ITestOutputHelper output) : LevelPlayTest(output)
{
    public static TheoryData<int> LevelsBeforeTheFinale() => [.. LevelIndices.Where(level => level != Finale)];

    [Theory]
    [MemberData(nameof(LevelsBeforeTheFinale))]
    [Trait("Category", "Autoplay")]
    public void TheAutoplayWinsTheLevelByTurningTheWheelAlone(int level) => AssertTheAutoplayWins(level);
}

public sealed class AutoplayFinaleTests(ITestOutputHelper output) : LevelPlayTest(output)
{
    [Fact]
    [Trait("Category", "Autoplay")]
    public void TheAutoplayWinsTheFinaleByTurningTheWheelAlone() => AssertTheAutoplayWins(Finale);
}

public sealed class UnattendedLevelTests(ITestOutputHelper output) : LevelPlayTest(output)
{
    [Fact]
    [Trait("Category", "Autoplay")]
    public void LeftAloneMostLevelsAreLost()
    {
        var notWon = new List<int>();
        foreach (var level in LevelIndices)
        {
            if (Play(level, new ScriptedInputSource(), autoplay: null) != true) notWon.Add(level);
        }
        Output.WriteLine($"not won without the wheel: {string.Join(", ", notWon)}");
        Assert.True(notWon.Count > 6, $"only levels {string.Join(", ", notWon)} were not won without the wheel");
    }
}
