using Pellivar.Engine.UI;

namespace CrossPromotion.Core;

/// <summary>The kinds of install reward.</summary>
public enum RewardItemType
{
    Coin = 0,
    Cash = 1,
    GiftBox = 2,
    Gold = 3,
    Heart = 4,
    Energy = 5,
    SpecialItem = 6,
    Extra = 7,
}

/// <summary>One configured install reward, handed to the host game's reward hook when claimed.</summary>
public sealed class RewardItemConfig
{
    public Sprite? itemIcon;

    /// <summary>The amount as displayed text, for example "100".</summary>
    public string? itemRewardNum;

    public RewardItemType itemType = RewardItemType.Coin;

    /// <summary>Display name of an <see cref="RewardItemType.Extra"/> reward.</summary>
    public string? customItemName;

    /// <summary>Free description; not shown.</summary>
    public string? itemDescription;
}
