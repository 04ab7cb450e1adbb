/*
 * Checks that delayed actions share one processor object in the scene and run on game time, each
 * after its own delay. Frames of a tenth of a second keep the run times predictable.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Timing;
using Pellivar.Game.Common;

namespace Pellivar.Game.Tests.Common;

public class DelayProcessorTests : EngineTest
{
    private const float Tenth = 0.1f;

    [Fact]
    public void Two_calls_share_one_processor_and_each_runs_after_its_own_game_time_delay()
    {
        var ran = new List<(string Name, float At)>();
        DelayProcessor.DelayProcess(0.5f, () => ran.Add(("short", Time.time)));
        DelayProcessor.DelayProcess(1f, () => ran.Add(("long", Time.time)));

        var roots = SceneManager.GetActiveScene().GetRootGameObjects().Where(r => r.name == "_DelayProcessor").ToArray();
        Assert.Single(roots);
        Assert.Single(roots[0].GetComponents<DelayProcessor>());

        // Twenty frames make two seconds, longer than both delays, yet nothing may run while game
        // time stands still.
        Time.timeScale = 0f;
        Frames(20, Tenth);
        Assert.Empty(ran);

        Time.timeScale = 1f;
        Frames(12, Tenth);
        Assert.Equal(["short", "long"], ran.Select(r => r.Name));
        // An action runs on the first frame at or after its delay, so it may be up to one frame
        // late.
        Assert.InRange(ran[0].At, 0.5f - 1e-4f, 0.6f + 1e-4f);
        Assert.InRange(ran[1].At, 1f - 1e-4f, 1.1f + 1e-4f);
    }

    [Fact]
    public void An_empty_action_waits_and_does_nothing()
    {
        DelayProcessor.DelayProcess(0.2f, null);
        Frames(5, Tenth);

        Assert.DoesNotContain(LogLines.Lines, l => l.Level >= Engine.Logging.LogLevel.Warning);
    }
}
