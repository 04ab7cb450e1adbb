namespace Pellivar.Game.Ads;

/// <summary>Whether the live ad manager holds a rewarded advert ready; false while there is none.</summary>
internal static class RewardReadiness
{
    public static bool IsReady() => Engine.Core.EngineObject.IsAlive(BaseAdsManager.INSTANCE) && BaseAdsManager.INSTANCE!.RewardedAdsIsReady();
}
