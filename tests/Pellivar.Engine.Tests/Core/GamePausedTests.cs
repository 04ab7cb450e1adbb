/*
 * Checks that Time.gamePaused stops game time and pending Invoke calls without touching timeScale,
 * while unscaled time runs on, and that a newly initialized engine is not paused.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Core;

public sealed class GamePausedTests : EngineTest
{
    private sealed class Ticker : MonoBehaviour
    {
        public int Calls;
        public void Tick() => Calls++;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void AHeldGameStandsStillWhateverTheTimeScaleAndKeepsItsScale(float scale)
    {
        var ticker = new GameObject("T").AddComponent<Ticker>();
        // Due after 0.5 s of game time, well within the 60 frames run below, so only the pause can
        // hold it back.
        ticker.Invoke(nameof(Ticker.Tick), 0.5f);
        Time.timeScale = scale;
        Time.gamePaused = true;
        var unscaled = Time.unscaledTime;

        Frames(60);

        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0, ticker.Calls);
        Assert.Equal(scale, Time.timeScale);
        Assert.True(Time.unscaledTime - unscaled > 0.99f);

        Time.gamePaused = false;
        Frames(60);
        // At scale 0 game time stands still even after the pause, so the call remains pending.
        Assert.Equal(scale > 0 ? 1 : 0, ticker.Calls);
    }

    [Fact]
    public void AFreshEngineIsNotHeld()
    {
        Time.gamePaused = true;
        EngineLoop.Initialize(Clock);
        Assert.False(Time.gamePaused);
    }
}
