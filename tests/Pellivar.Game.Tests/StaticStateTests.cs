using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests;

/// <summary>
/// The game keeps its state in the engine it runs in, so two engines never share a singleton, a
/// pacing value or a queue: no static field of the game may be written after start-up.
/// </summary>
public sealed class StaticStateTests
{
    [Fact]
    public void NoStaticFieldOfTheGameHoldsStateThatCanChange()
    {
        var offenders = StaticStateScan.Find(typeof(GameManager).Assembly).Select(f => f.ToString()).ToList();
        Assert.True(offenders.Count == 0, "static state outside the engine:\n" + string.Join("\n", offenders));
    }
}
