/*
 * Follows a level from its result to the next scene: multiplier and base reward, the win panel,
 * payment, progress reports and the scene change. The first class tests the two pure calculations;
 * the second drives the HUD by clicks and simulated time. A win runs through Win, which waits
 * until the decline button is up, and then a click on claim or decline pays and starts the
 * count-up before the next scene loads. Gold and level are read from PlayerPrefs, while reports
 * and advert requests come from the records of the test base.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Storage;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class NeedleAndRewardTests
{
    /// <summary>
    /// Angles wrap at 360, so the zones lie evenly on both sides of zero: 349 is -11 and gives 5
    /// just as 11 does, 333 is -27 and gives 4, 317 is -43 and gives 3, and 316.5 is -43.5 and
    /// drops to 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(5f, 5)]
    [InlineData(11f, 5)]
    [InlineData(11.5f, 4)]
    [InlineData(27f, 4)]
    [InlineData(43f, 3)]
    [InlineData(45f, 2)]
    [InlineData(316.5f, 2)]
    [InlineData(317f, 3)]
    [InlineData(320f, 3)]
    [InlineData(333f, 4)]
    [InlineData(349f, 5)]
    [InlineData(360f, 5)]
    public void TheNeedleAngleSetsTheMultiplier(float z, int multiplier) => Assert.Equal(multiplier, InGameUI.GetDoubleRate(z));

    /// <summary>
    /// No stars pays the same as one star, so a level that ends as won pays at least 50.
    /// </summary>
    [Theory]
    [InlineData(3, 200)]
    [InlineData(2, 100)]
    [InlineData(1, 50)]
    [InlineData(0, 50)]
    public void TheStarLevelSetsTheBaseReward(int stars, int gold) => Assert.Equal(gold, InGameUI.BaseReward(stars));
}

public sealed class ResultFlowTests : LevelHudTest
{
    private const string LevelUpToken = "t5j0ye";

    private GameObject Panel => Hud.levelCompletePanel!;

    private Transform Needle => Hud.doubleAnimTransform!;

    private GameObject NoThanks => Panel.transform.Find("NoThanks")!.gameObject;

    // The container's success steps: the panel follows 1.2 s after LevelCompleted, its decline button 1.25 s later.
    private void Win(int stars)
    {
        // The star level has to be in place before the reward is worked out, since it selects the
        // base amount: 3 gives 200, 2 gives 100 and 1 gives 50.
        Hud.winStarLevel = stars;
        Hud.LevelCompleted();
        // The two delays add up to 2.45 s, so this wait ends just after the decline button
        // appears.
        Seconds(2.5f);
    }

    [Fact]
    public void TheNeedleSwingsBetweenItsLimitsAndTheShownRewardFollowsItsZone()
    {
        Win(stars: 2);
        Assert.True(Panel.activeSelf);
        Assert.False(Hud.header!.activeSelf);
        Assert.True(Hud.rank!.activeSelf);

        var seen = new HashSet<int>();
        // The run has to be long enough for the needle to cross all four zones, because the set of
        // multipliers seen is compared in full at the end.
        for (var frame = 0; frame < 240; frame++)
        {
            Frames(1);
            var z = Needle.eulerAngles.Z;
            // The swing passes through zero, so a valid angle is either small and positive or
            // close to 360; 302 stands for -58.
            Assert.True(z <= 56.01f || z >= 302f, $"needle at {z}");
            var multiplier = InGameUI.GetDoubleRate(z);
            seen.Add(multiplier);
            // Two stars give a base of 100, so a needle at 20 degrees has multiplier 4 and the
            // text reads "+400".
            Assert.Equal("+" + multiplier * 100, Hud.gainGoldText!.text);
        }
        Assert.Equal([2, 3, 4, 5], seen.Order());
    }

    [Fact]
    public void ClaimingWithTheAdvertThenDecliningPaysOnceAndMovesOnWithEveryReport()
    {
        Win(stars: 3);
        Assert.True(NoThanks.activeSelf);
        Assert.Equal("200 is ENOUGH", NoThanks.transform.Find("Text")!.GetComponent<Text>()!.text);

        // Five degrees lies in the zone of multiplier 5, so claiming with three stars pays 5 * 200
        // = 1000.
        Needle.eulerAngles = new Vector3(0, 0, 5);
        Click(Control("LevelComplete/Claim"));
        // The decline comes in the same frame as the claim and must add nothing: the gold stays at
        // 1000 and not 1200.
        Click(NoThanks.transform);

        Assert.Equal([RewardType.DoubleMoney], Ads.RewardRequests);
        Assert.Equal(1000, PlayerPrefs.GetInt(GameKeys.Gold));
        // The advance is stored together with the gold, before the count-up; the scene moves on after it.
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.Level));
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber));
        Assert.Equal(1, ActiveScene);
        Assert.True(LogLines.Contains("翻倍倍数：5"));
        Seconds(0.5f);
        Assert.Equal(20, Hud.transform.Children.Count(c => c.name.StartsWith("Coin", StringComparison.Ordinal)));

        // About 2.1 s after the click the scene has changed, and the stored level, level number
        // and gold are read again to show that the change did not advance or pay a second time.
        Seconds(1.6f);
        Assert.Equal(2, ActiveScene);
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.Level));
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber));
        Assert.Equal(1000, PlayerPrefs.GetInt(GameKeys.Gold));
        Assert.Equal(1, Ads.Interstitials);
        Assert.Equal(["Complete Level_1"], Progressions());
        Assert.Equal(["1"], LevelReports("trackGameLevelSuccessful"));
        Assert.Equal([LevelUpToken], AttributionTokens());
    }

    [Fact]
    public void DecliningPaysThePlainRewardAndCountsItUpOnThePanel()
    {
        PlayerPrefs.SetInt(GameKeys.Gold, 40);
        Win(stars: 2);

        Assert.Equal("100 is ENOUGH", NoThanks.transform.Find("Text")!.GetComponent<Text>()!.text);
        Click(NoThanks.transform);
        Assert.Equal(140, PlayerPrefs.GetInt(GameKeys.Gold));
        Assert.Equal("+100", Hud.gainGoldText!.text);
        Seconds(0.5f);
        var halfway = int.Parse(Hud.WinUIGoldText!.text, System.Globalization.CultureInfo.InvariantCulture);
        // Both ends are left out, so the text must be on its way from 40 to 140 and neither
        // untouched nor finished.
        Assert.InRange(halfway, 41, 139);

        // Fifty steps of at least 0.02 s, then a short hold before the next level.
        Seconds(1.2f);
        // At 1.7 s the counting is done but the scene is still the old one; the hold ends before
        // 2.0 s.
        Assert.Equal("140", Hud.WinUIGoldText.text);
        Assert.Equal(1, ActiveScene);
        Seconds(0.3f);
        Assert.Equal(2, ActiveScene);
        Assert.Empty(Ads.RewardRequests);
    }

    [Fact]
    public void AnAdvertNotEarnedPaysNothingAndTheDeclineStillWorks()
    {
        Ads.Earn = false;
        Win(stars: 1);

        Click(Control("LevelComplete/Claim"));
        Assert.Equal(0, PlayerPrefs.GetInt(GameKeys.Gold));
        // The wait shows that a failed claim starts no delayed move to the next scene.
        Seconds(1f);
        Assert.Equal(1, ActiveScene);

        Click(NoThanks.transform);
        Assert.Equal(50, PlayerPrefs.GetInt(GameKeys.Gold));
    }

    [Fact]
    public void ALostLevelSkippedThroughTheAdvertCountsAsWon()
    {
        Hud.LevelFailed();
        Assert.True(Hud.levelFailedPanel!.activeSelf);
        Assert.Equal(["Fail Level_1"], Progressions());
        Assert.Equal(["1"], LevelReports("trackGameLevelFailed"));

        Click(Control("LevelFailed/Skip"));
        // One frame is enough here, because a skip pays no gold and so has no count-up to wait
        // for.
        Frames(1);

        Assert.Equal([RewardType.GetSkin], Ads.RewardRequests);
        Assert.Equal(2, ActiveScene);
        Assert.Equal(2, PlayerPrefs.GetInt(GameKeys.Level));
        // The failure already reported is kept and the completion is added after it, so a skipped
        // level appears in both reports.
        Assert.Equal(["Fail Level_1", "Complete Level_1"], Progressions());
        Assert.Equal(["1"], LevelReports("trackGameLevelSuccessful"));
        Assert.Equal([LevelUpToken], AttributionTokens());
        Assert.Equal(0, PlayerPrefs.GetInt(GameKeys.Gold));
    }

    [Fact]
    public void RetrySendsNoReportAndTheNextFirstWheelPressStartsTheLevelAgain()
    {
        Hud.HideShopButton();
        // The second call stands for a further wheel press and must not send another start report.
        Hud.HideShopButton();
        Hud.LevelFailed();
        var before = Hud;

        Click(Control("LevelFailed/Retry"));
        Frames(2);

        Assert.Equal(1, ActiveScene);
        // A different HUD object proves that the scene was really loaded again, although its index
        // is still 1.
        Assert.NotSame(before, Hud);
        Assert.Equal(["Start Level_1", "Fail Level_1"], Progressions());
        Assert.Equal(1, PlayerPrefs.GetInt(GameKeys.Level, 1));

        Hud.HideShopButton();
        Assert.Equal(["Start Level_1", "Fail Level_1", "Start Level_1"], Progressions());
        Assert.Equal(["1", "1"], LevelReports("trackGameLevelStart"));
        Assert.Empty(LevelReports("trackGameLevelSuccessful"));
    }

    [Fact]
    public void SettlingEarlyAndTheContainerDecidingShowThePanelOnce()
    {
        Hud.winStarLevel = 1;
        Hud.LevelCompleted();
        // Two completions in a row must lead to one panel, one payment of 50 and one report.
        Hud.LevelCompleted();
        Seconds(2.5f);
        Assert.True(NoThanks.activeSelf);
        Click(NoThanks.transform);
        Seconds(3f);

        Assert.Equal(50, PlayerPrefs.GetInt(GameKeys.Gold));
        Assert.Equal(["Complete Level_1"], Progressions());
    }
}
