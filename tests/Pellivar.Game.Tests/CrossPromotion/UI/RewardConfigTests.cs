/*
 * Checks the reward configuration by itself, without a panel or server: how an item gets its
 * display name, what makes an item or a whole configuration valid, and how the list operations
 * treat bad arguments. IsValid judges one item, while ValidateConfig walks the configuration and
 * returns the first problem as text. Expected messages are compared word for word, so a change of
 * wording breaks these tests.
 */
using CrossPromotion.Core;
using CrossPromotion.UI;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Tests.CrossPromotion.UI;

public class RewardConfigTests : EngineTest
{
    /// <summary>
    /// Looked up at each use, so that the lookup happens while a test's engine is running.
    /// </summary>
    private static Sprite Icon => CrossPromotionIcons.Get("Coin")!;

    /// <summary>
    /// For Extra the custom name wins and an empty one falls back to a general name; a value such
    /// as 40 gets the name for unknown kinds instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(RewardItemType.Coin, "", "金币")]
    [InlineData(RewardItemType.Heart, "", "生命值")]
    [InlineData(RewardItemType.SpecialItem, "", "特殊物品")]
    [InlineData(RewardItemType.Extra, "", "自定义物品")]
    [InlineData(RewardItemType.Extra, "Key", "Key")]
    [InlineData((RewardItemType)40, "", "未知物品")]
    public void A_reward_is_named_by_its_kind(RewardItemType type, string custom, string name) =>
        Assert.Equal(name, new RewardItemConfig { itemType = type, customItemName = custom }.GetItemName());

    [Fact]
    public void An_extra_reward_needs_its_own_name_to_be_shown_but_passes_the_configuration_check()
    {
        var extra = new RewardItemConfig { itemIcon = Icon, itemRewardNum = "1", itemType = RewardItemType.Extra };
        Assert.False(extra.IsValid());
        // Sound is off because sound without a clip would itself fail the check.
        var config = new RewardConfig { EnableSoundEffect = false };
        config.RewardItemConfigs.Add(extra);
        Assert.True(config.ValidateConfig(out var message));
        Assert.Equal("", message);

        extra.SetCustomItemName("Key");
        Assert.True(extra.IsValid());
        // Leaving Extra clears the custom name, so "Key" cannot linger on a coin.
        extra.SetItemType(RewardItemType.Coin);
        Assert.Equal("", extra.customItemName);
        Assert.Equal(RewardItemType.Coin, extra.itemType);
    }

    /// <summary>
    /// Each change is applied to a configuration that already holds one valid item. An added row is
    /// therefore the second, and the messages count rows from one.
    /// </summary>
    public static TheoryData<string, Action<RewardConfig>> Problems() => new()
    {
        { "奖励物品配置列表不能为空", c => c.ClearRewardItems() },
        { "第 2 个奖励物品配置为空", c => c.RewardItemConfigs.Add(null!) },
        { "第 2 个奖励物品缺少图标", c => c.RewardItemConfigs.Add(new RewardItemConfig { itemRewardNum = "1" }) },
        { "第 2 个奖励物品缺少奖励数量", c => c.RewardItemConfigs.Add(new RewardItemConfig { itemIcon = Icon }) },
        { "奖励面板标题不能为空", c => c.RewardPanelTitle = "" },
        { "启用音效时必须指定音效剪辑", c => c.EnableSoundEffect = true },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void Validation_names_the_first_problem(string expected, Action<RewardConfig> spoil)
    {
        var config = new RewardConfig { EnableSoundEffect = false, AutoValidate = false };
        config.AddRewardItem(new RewardItemConfig { itemIcon = Icon, itemRewardNum = "100" });
        spoil(config);
        Assert.False(config.ValidateConfig(out var message));
        Assert.Equal(expected, message);
        // The same problem comes out two ways: ValidateConfig returns the bare text,
        // ValidateAllConfigurations logs it as an error behind a prefix.
        Assert.False(config.ValidateAllConfigurations());
        Assert.Contains("❌ 配置验证失败: " + expected, LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_list_operations_keep_to_their_bounds_and_adding_warns_about_what_is_missing()
    {
        var config = new RewardConfig();
        config.AddRewardItem(new RewardItemConfig { itemIcon = Icon, itemRewardNum = "100" });
        // The item is complete; the warning comes from the defaults, which turn sound on without
        // naming a clip. The item is added all the same.
        Assert.Contains("[RewardConfig] 配置验证警告: 启用音效时必须指定音效剪辑", LogLines.Messages(LogLevel.Warning));
        config.AddSampleReward();
        config.AddRewardItem(null);
        config.RemoveRewardItemAt(5);
        config.RemoveRewardItemAt(-1);
        Assert.Equal(2, config.RewardItemConfigs.Count);
        // The null and both bad indices changed nothing, leaving the first item and the sample.
        // The sample has an amount but no icon, so only one of the two is valid.
        Assert.Equal(1, config.GetValidRewardItemCount());

        config.PrintConfigInfo();
        Assert.Contains("奖励物品 1: 名称=金币, 图标=Coin, 数量=100", LogLines.Messages(LogLevel.Info));
        Assert.Contains("奖励物品 2: 名称=金币, 图标=, 数量=100", LogLines.Messages(LogLevel.Info));

        config.ResetToDefaults();
        Assert.Empty(config.RewardItemConfigs);
        Assert.Equal((10f, "获得奖励", true, true, true), (config.ItemSpacing, config.RewardPanelTitle, config.EnableSoundEffect, config.AutoValidate, config.ShowValidationWarnings));
    }
}
