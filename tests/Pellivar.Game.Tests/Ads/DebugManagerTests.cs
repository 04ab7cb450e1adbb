/*
 * Drives the on-screen debug panel for adverts: its threshold table, running clocks, provider
 * label, test reward and single-instance rule. Panel builds a fully wired instance in code, and
 * the tests call its public methods, step frames and read the label texts. The thresholds it
 * displays come from static fields of BaseAdsManager, compared with the default and remote values
 * given to the panel through initData and initRemoteData.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;

namespace Pellivar.Game.Tests.Ads;

public sealed class DebugManagerTests : EngineTest
{
    private static Text Label(string name) => new GameObject(name, rect: true).AddComponent<Text>();

    /// <summary>A panel with every label wired and its object to open, as the boot scene places it.</summary>
    private static DebugManager Panel()
    {
        // Stays inactive until each reference below is assigned, so the panel does not wake with
        // missing labels.
        var holder = new GameObject("DebugManager", rect: true);
        holder.SetActive(false);
        var panel = holder.AddComponent<DebugManager>();
        panel.debugPanel = new GameObject("Panel", rect: true);
        panel.debugPanel.SetActive(false);
        panel.button = new GameObject("Open", rect: true);
        panel.button.SetActive(false);
        panel.fps = new GameObject("Fps", rect: true);
        (panel.afkab, panel.fab, panel.interab) = (Label("afkab"), Label("fab"), Label("interab"));
        (panel.afkremote, panel.fremote, panel.interremote) = (Label("afkremote"), Label("fremote"), Label("interremote"));
        (panel.afkdefault, panel.fdefault, panel.interdefault) = (Label("afkdefault"), Label("fdefault"), Label("interdefault"));
        (panel.Inter_time, panel.Banner_time, panel.Banner_hist) = (Label("Inter_time"), Label("Banner_time"), Label("Banner_hist"));
        (panel.AdsProvider, panel.reward, panel.F_time, panel.Afk_time) = (Label("AdsProvider"), Label("reward"), Label("F_time"), Label("Afk_time"));
        holder.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Joins the three columns in the order AB, remote, default; a dash stands in a column that
    /// does not hold the current value.
    /// </summary>
    private static string Row(Text? ab, Text? remote, Text? defaultLabel) => $"{ab!.text} | {remote!.text} | {defaultLabel!.text}";

    [Fact]
    public void EachThresholdShowsInExactlyOneColumnWhenThePanelOpens()
    {
        var panel = Panel();
        // Both arrays run AFK, forced, interstitial.
        panel.initData([15f, 60f, 50f]);
        panel.initRemoteData([15f, 60f, 45.5f]);
        (BaseAdsManager.AFK_ADS, BaseAdsManager.FORCE_ADS, BaseAdsManager.INTER_ADS) = (20f, 60f, 50f);

        panel.onClickDebugPanel();

        Assert.True(panel.debugPanel!.activeSelf);
        // The current value picks the column. AFK 20 matches neither 15, so it goes under AB;
        // forced 60 matches both and remote wins; interstitial 50 differs from the remote 45.5 but
        // equals the default.
        Assert.Equal("20 | - | -", Row(panel.afkab, panel.afkremote, panel.afkdefault));
        Assert.Equal("- | 60 | -", Row(panel.fab, panel.fremote, panel.fdefault));
        Assert.Equal("- | - | 50", Row(panel.interab, panel.interremote, panel.interdefault));
        Assert.Equal(20f, panel.AfkAB);

        BaseAdsManager.AFK_ADS = 15f;
        // This call closes the panel, and closing leaves the labels as they were. The new AFK
        // value appears only on the next opening, where 15 matches both sources and again lands
        // under remote.
        panel.onClickDebugPanel();
        Assert.False(panel.debugPanel.activeSelf);
        Assert.Equal("20 | - | -", Row(panel.afkab, panel.afkremote, panel.afkdefault));
        panel.onClickDebugPanel();
        Assert.Equal("- | 15 | -", Row(panel.afkab, panel.afkremote, panel.afkdefault));
    }

    [Fact]
    public void TheClocksRunWithOneDecimalAndTheBannerHistoryKeepsTheLastThreeIntervals()
    {
        var panel = Panel();
        // Marks banners after gaps of 1, 2, 3, 4 and 5 seconds, so only the last three gaps remain
        // in the history.
        foreach (var seconds in new[] { 1, 2, 3, 4, 5 })
        {
            Frames(seconds * 60);
            panel.setBannerTime();
        }
        Frames(90);

        Assert.Equal("3.0__4.0__5.0__", panel.Banner_hist!.text);
        Assert.Equal("1.5", panel.Banner_time!.text);
        // The interstitial clock has not been reset yet, so it holds 1 + 2 + 3 + 4 + 5 + 1.5 =
        // 16.5 seconds.
        Assert.Equal("16.5", panel.Inter_time!.text);
        panel.setInterTime();
        panel.updateForceTimeInterval(12.34f);
        panel.updateAFKTimeInterval(3f);
        // Six frames add 0.1 second to the restarted interstitial clock. The forced and AFK labels
        // just show the numbers handed in and do not advance: 12.34 is still 12.3.
        Frames(6);
        Assert.Equal(("0.1", "12.3", "3.0"), (panel.Inter_time.text, panel.F_time!.text, panel.Afk_time!.text));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheOpeningButtonShowsOnlyInADeveloperBuild(bool debugBuild, bool shown)
    {
        // Set before the panel is built, and put back in the finally block because the flag is
        // static and would carry over into other tests.
        Application.isDebugBuild = debugBuild;
        try
        {
            var panel = Panel();
            Frames(1);
            Assert.Equal(shown, panel.button!.activeSelf);
        }
        finally
        {
            Application.isDebugBuild = false;
        }
    }

    [Fact]
    public void TheProviderLabelNamesTheAdManagerPresentWithMaxWinning()
    {
        var panel = Panel();
        // A marker text: with no known manager present, the label must be left alone rather than
        // cleared.
        panel.AdsProvider!.text = "none";
        panel.adProvider();
        Assert.Equal("none", panel.AdsProvider.text);

        // An empty object is enough, since the provider is recognised by object name and not by
        // component.
        new GameObject("ToponAdsManager");
        panel.adProvider();
        Assert.Equal("Topon", panel.AdsProvider.text);
        new GameObject("MAXAdsManager");
        panel.adProvider();
        Assert.Equal("MAX", panel.AdsProvider.text);
    }

    [Fact]
    public void TheTestRewardFlashesTheRewardLabelYellowForTwoSeconds()
    {
        var panel = Panel();
        var ads = new GameObject("Ads").AddComponent<GrantingAdsManager>();
        panel.showReward();

        Assert.Equal(RewardType.Test, BaseAdsManager.rewardType);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), panel.reward!.color);
        // The grant arrives inside showReward, so the two seconds start there: frame 119 is just
        // short of 120, and frame 121 is past it.
        Frames(119);
        Assert.NotEqual(Color.White, panel.reward.color);
        Frames(2);
        Assert.Equal(Color.White, panel.reward.color);
        Assert.Same(ads, BaseAdsManager.INSTANCE);
    }

    [Fact]
    public void ASecondPanelRemovesItself()
    {
        var first = Panel();
        var second = Panel();
        Frames(1);
        Assert.Same(first, DebugManager.instance);
        Assert.False(EngineObject.IsAlive(second));
    }

    /// <summary>
    /// Grants at once and synchronously, so a test needs no advert and no waiting.
    /// </summary>
    private sealed class GrantingAdsManager : BaseAdsManager
    {
        public override void PlayerRewardAds() => rewardCallback?.Invoke();
    }
}
