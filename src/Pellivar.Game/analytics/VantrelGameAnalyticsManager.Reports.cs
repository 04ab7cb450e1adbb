using System.Globalization;
using Pellivar.Platform.Java;

namespace VantrelDravo.Analytics;

/// <summary>
/// The publisher analytics' reports: level start, success and failure and advert impressions, each
/// stamped with the package name and the advertising identifier, and dropped with an error until
/// the identifier has settled.
/// </summary>
public partial class VantrelGameAnalyticsManager
{
    public void TrackGameLevelStart(int level) => TrackGameLevelStart(Decimal(level));

    public void TrackGameLevelSuccessful(int level) => TrackGameLevelSuccessful(Decimal(level));

    public void TrackGameLevelFailed(int level) => TrackGameLevelFailed(Decimal(level));

    /// <summary>Main thread: the player started the level.</summary>
    public void TrackGameLevelStart(string levelNumber) =>
        TrackLevel("trackGameLevelStart", levelNumber, "Tracking Game Level Start - Level: ",
            "Game level start tracked successfully", "Failed to track game level start: ");

    /// <summary>Main thread: the player moves on from a won level.</summary>
    public void TrackGameLevelSuccessful(string levelNumber) =>
        TrackLevel("trackGameLevelSuccessful", levelNumber, "Tracking Game Level Successful - Level: ",
            "Game level successful tracked successfully", "Failed to track game level successful: ");

    /// <summary>Main thread: the level is lost.</summary>
    public void TrackGameLevelFailed(string levelNumber) =>
        TrackLevel("trackGameLevelFailed", levelNumber, "Tracking Game Level Failed - Level: ",
            "Game level failed tracked successfully", "Failed to track game level failed: ");

    /// <summary>An advert was shown. Any thread (the ads bridge reports from its own).</summary>
    public void TrackAdExposeRevenue(AdSDK adSdk, AdFormat adFormat, string adPlacement, int revenue, Currency currency)
    {
        if (!isInitialized)
        {
            LogError("VANTREL Analytics not initialized");
            return;
        }
        try
        {
            var sdkName = adSdk.ToString();
            var formatText = GetAdFormatString(adFormat);
            var currencyText = GetCurrencyString(currency);
            LogDebug(Invariant("Tracking Ad Expose Revenue - SDK: {0}, Format: {1}, Placement: {2}, Revenue: {3}, Currency: {4}",
                sdkName, formatText, adPlacement, revenue, currencyText));
            using var track = new JavaClass(TrackUtilsClass);
            track.CallStatic("trackAdExposeRevenue", packageName, cachedGAID, revenue, currencyText, formatText, adPlacement, sdkName);
            LogDebug("Ad expose revenue tracked successfully");
        }
        catch (Exception e)
        {
            LogError("Failed to track ad expose revenue: " + e.Message);
        }
    }

    /// <summary>An advert paid in micro-dollars by the mediation side. Any thread.</summary>
    public void TrackAdmobAdRevenue(AdFormat adFormat, string adPlacement, int microUsdRevenue) =>
        TrackAdExposeRevenue(AdSDK.Admob, adFormat, adPlacement, microUsdRevenue, Currency.Micro_USD);

    /// <summary>The format as the tracking SDK names it; an unknown value counts as an interstitial.</summary>
    public static string GetAdFormatString(AdFormat adFormat) => adFormat switch
    {
        AdFormat.Rewarded => "Rewarded",
        AdFormat.Banner => "Banner",
        AdFormat.AppOpen => "App Open",
        AdFormat.Native => "Native",
        _ => "Interstitial",
    };

    /// <summary>The currency as the tracking SDK names it; an unknown value counts as dollars.</summary>
    public static string GetCurrencyString(Currency currency) => currency switch
    {
        Currency.USD_Cent => "USD_Cent",
        Currency.Micro_USD => "Micro_USD",
        _ => "USD",
    };

    private void TrackLevel(string member, string levelNumber, string before, string after, string failure)
    {
        if (!isInitialized)
        {
            LogError("VANTREL Analytics not initialized");
            return;
        }
        try
        {
            LogDebug(before + levelNumber);
            using var track = new JavaClass(TrackUtilsClass);
            track.CallStatic(member, packageName, cachedGAID, levelNumber);
            LogDebug(after);
        }
        catch (Exception e)
        {
            LogError(failure + e.Message);
        }
    }

    private static string Decimal(int level) => level.ToString(CultureInfo.InvariantCulture);
}
