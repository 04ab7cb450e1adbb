using CrossPromotion.Core;

namespace CrossPromotion.UI;

/// <summary>What the reward panel and its configuration ask of one configured reward.</summary>
public static class RewardItemConfigExtensions
{
    /// <summary>The reward's display name by its kind; an extra reward shows its own name.</summary>
    public static string GetItemName(this RewardItemConfig config) => config.itemType switch
    {
        RewardItemType.Coin => "金币",
        RewardItemType.Cash => "现金",
        RewardItemType.GiftBox => "礼盒",
        RewardItemType.Gold => "黄金",
        RewardItemType.Heart => "生命值",
        RewardItemType.Energy => "能量",
        RewardItemType.SpecialItem => "特殊物品",
        RewardItemType.Extra => string.IsNullOrEmpty(config.customItemName) ? "自定义物品" : config.customItemName,
        _ => "未知物品",
    };

    /// <summary>Sets the kind; any kind but extra forgets the custom name.</summary>
    public static void SetItemType(this RewardItemConfig config, RewardItemType type)
    {
        config.itemType = type;
        if (type != RewardItemType.Extra) config.customItemName = "";
    }

    /// <summary>Names the reward, which makes it an extra reward.</summary>
    public static void SetCustomItemName(this RewardItemConfig config, string name)
    {
        config.customItemName = name;
        config.itemType = RewardItemType.Extra;
    }

    /// <summary>A reward can be shown when it has an icon and an amount, and an extra reward a name.</summary>
    public static bool IsValid(this RewardItemConfig config) =>
        config.itemIcon is not null && !string.IsNullOrEmpty(config.itemRewardNum)
        && (config.itemType != RewardItemType.Extra || !string.IsNullOrEmpty(config.customItemName));
}
