namespace Pellivar.Game.Ads;

/// <summary>Why a rewarded advert is requested; each value has the placement name reported with its ad events.</summary>
public enum RewardType
{
    Null = 0,
    GetMoney = 1,
    DoubleMoney = 2,
    Upgrade = 3,
    GetSkin = 4,
    Revive = 5,
    SkinProgress = 6,
    Test = 7,
}

/// <summary>Placement names of the reward types, as the analytics events carry them.</summary>
public static class RewardPlacements
{
    /// <summary>The placement name of <paramref name="type"/>; empty for <see cref="RewardType.Null"/> and unknown values.</summary>
    public static string Of(RewardType type) => type switch
    {
        RewardType.GetMoney => "Get_Money",
        RewardType.DoubleMoney => "Double_Money",
        RewardType.Upgrade => "Upgrade",
        RewardType.GetSkin => "Get_Skin",
        RewardType.Revive => "Revive",
        RewardType.SkinProgress => "SkinProgress",
        RewardType.Test => "Test",
        _ => "",
    };
}
