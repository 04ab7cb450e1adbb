/*
 * Follows the reward panel from opening to closing, against the promotion server of PanelTest.
 * OpenReward opens the panel and sets its package before the first frame; a test then clicks a
 * button and checks three outcomes: what OnGetReward received, what the server stored, and whether
 * the panel is gone. The last test swaps in a faulty configuration to see which rows are drawn.
 */
using CrossPromotion.Core;
using CrossPromotion.UI;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Tests.CrossPromotion.UI;

public class RewardPanelTests : PanelTest
{
    /// <summary>
    /// The package and the claim setting are given before the first frame runs, so they are in
    /// place when the panel first updates.
    /// </summary>
    private (UIManager Manager, GetRewardPanel Panel) OpenReward(string? package, bool claim = true)
    {
        var manager = Start();
        var panel = (GetRewardPanel)manager.OpenPanel(UIPanelName.GetRewardPanel, false)!;
        panel.gamePkgName = package;
        if (!claim) panel.SetRewardRecieveButtonVisibility(false);
        Frames(1);
        return (manager, panel);
    }

    /// <summary>
    /// Rows replaced by a new configuration are filtered out by the alive check, so only current
    /// amounts are returned.
    /// </summary>
    private static string[] Amounts(GetRewardPanel panel) =>
        [.. panel.rewardItemDisplayRoot!.Children.Where(c => EngineObject.IsAlive(c.gameObject)).Select(c => c.gameObject.GetComponent<RewardItem>()!.itemNumCount!.text)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claim_by_either_button_hands_over_the_rewards_once_reports_the_gift_and_closes(bool byClaimButton)
    {
        var (manager, panel) = OpenReward("com.pellivar.marbletide");
        Assert.Equal(["200", "5", "3"], Amounts(panel));
        Assert.True(panel.getRewardButton!.gameObject.activeSelf);
        var handed = new List<List<RewardItemConfig>>();
        CrossPromotionCore.Instance.OnGetReward = handed.Add;

        Click(byClaimButton ? panel.getRewardButton : panel.closeButton);
        // No frame runs between the clicks, so the panel still stands and must itself refuse a
        // second claim.
        Click(panel.getRewardButton);
        // The report file is read straight after this wait, so the report has to be stored by the
        // time the panel is gone.
        FramesUntil(() => !EngineObject.IsAlive(panel));
        // The receiver gets the configuration's own list, not a copy.
        Assert.Same(panel.Config!.RewardItemConfigs, Assert.Single(handed));
        Assert.Equal(["giftGet com.pellivar.marbletide"], Reports());
        Assert.Contains("[GetRewardPanel] 领取奖励上报成功, 上报包名: com.pellivar.marbletide", Info);
        Assert.Empty(manager.displayPanelList);
    }

    [Fact]
    public void A_preview_hides_the_claim_and_its_close_only_closes()
    {
        var (manager, panel) = OpenReward("com.pellivar.marbletide", claim: false);
        var handed = 0;
        CrossPromotionCore.Instance.OnGetReward = _ => handed++;
        Assert.False(panel.getRewardButton!.gameObject.activeSelf);
        // The same button claims when the claim button is shown; hiding that button turns it into
        // a plain close.
        Click(panel.closeButton);
        Frames(3);
        Assert.False(EngineObject.IsAlive(panel));
        Assert.Equal(0, handed);
        Assert.Empty(Reports());
        Assert.Empty(manager.displayPanelList);
    }

    [Fact]
    public void A_claim_without_a_package_hands_over_the_rewards_and_reports_nothing()
    {
        // An empty package stops only the report; the player still gets the rewards.
        var (_, panel) = OpenReward("");
        var handed = 0;
        CrossPromotionCore.Instance.OnGetReward = _ => handed++;
        Click(panel.getRewardButton);
        Frames(3);
        Assert.Equal(1, handed);
        Assert.False(EngineObject.IsAlive(panel));
        Assert.Empty(Reports());
    }

    [Fact]
    public void Invalid_rows_are_skipped_and_the_first_problem_is_logged()
    {
        var (_, panel) = OpenReward("com.pellivar.marbletide");
        var icon = panel.Config!.RewardItemConfigs[0].itemIcon;
        var config = new RewardConfig();
        // The first row has no icon and the third is an Extra without a name, so two are skipped
        // with a warning each and only "8" is drawn. The error names row 1 alone, because
        // validation stops at the first problem.
        config.RewardItemConfigs.AddRange([
            new RewardItemConfig { itemRewardNum = "7" },
            new RewardItemConfig { itemIcon = icon, itemRewardNum = "8" },
            new RewardItemConfig { itemIcon = icon, itemRewardNum = "9", itemType = RewardItemType.Extra }]);
        panel.SetRewardConfig(config);
        Frames(1);
        Assert.Contains("奖励配置验证失败：第 1 个奖励物品缺少图标", LogLines.Messages(LogLevel.Error));
        Assert.Equal(2, LogLines.Messages(LogLevel.Warning).Count(l => l == "跳过无效的奖励物品配置"));
        Assert.Equal(["8"], Amounts(panel));
    }
}
