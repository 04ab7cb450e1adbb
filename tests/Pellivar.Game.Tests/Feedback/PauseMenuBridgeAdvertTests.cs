/*
 * Runs the pause menu against a test advert started through the ads bridge and checks that game
 * time moves exactly when neither one holds it. Each theory case is a string of steps; two flags
 * record which freezes are in force, and after each step they are compared with whether Time.time
 * advances. The cases overlap the two freezes in both orders, so each side is released while the
 * other still holds.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Game.Ads;
using Pellivar.Game.Gameplay;
using Pellivar.Game.Tests.Ads;
using Pellivar.Platform.TestAds;

namespace Pellivar.Game.Tests.Feedback;

/// <summary>The pause menu against a real test advert of the ads bridge, which freezes the game and restores the time scale it found.</summary>
public sealed class PauseMenuBridgeAdvertTests : BridgeDeviceTest
{
    /// <summary>
    /// Measures over three frames whether Time.time has grown, so it sees a freeze however it was
    /// made.
    /// </summary>
    private static bool GameTimeRuns()
    {
        var before = Time.time;
        Frames(3);
        return Time.time > before;
    }

    [Theory]
    [InlineData("P+ A+ P- A-")]
    [InlineData("A+ P+ A- P-")]
    public void TheBridgeAdvertAndThePauseEachKeepTheirOwnFreeze(string steps)
    {
        var ads = StartBackEnd();
        var menu = new GameObject("PauseMenu").AddComponent<PauseMenu>();
        Frames(1);
        bool paused = false, advert = false;

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "A+":
                    ads.ShowRewardAds(RewardType.DoubleMoney, () => { });
                    Settle();
                    Assert.NotNull(TestAdScreen.Current);
                    advert = true;
                    break;
                case "A-":
                    Assert.True(TestAdScreen.Current!.Close());
                    Settle();
                    advert = false;
                    break;
                case "P+": menu.Open(); paused = true; break;
                case "P-": menu.Close(); paused = false; break;
            }
            Assert.True(GameTimeRuns() == !(paused || advert), $"after {step} of \"{steps}\"");
        }
        // A scale captured or restored at the wrong moment would show here as a value other than 1
        // once both freezes are gone.
        Assert.Equal(1f, Time.timeScale);
    }
}
