using System.Globalization;
using Pellivar.Game.Analytics;
using Pellivar.Platform.GameAnalytics;
using VantrelDravo.Analytics;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The HUD's level reports: start, completion and failure go to the game-analytics SDK as
/// progression events named after the level played and to the publisher's tracking SDK; the
/// move to the next level also goes to the attribution SDK. Main thread only.
/// </summary>
public sealed partial class InGameUI
{
    private string ProgressionName => "Level_" + PlayedLevel.ToString(CultureInfo.InvariantCulture);

    // The first press of the wheel.
    private void ReportLevelStart()
    {
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, ProgressionName);
        VantrelGameAnalyticsManager.Instance.TrackGameLevelStart(StoredLevel);
    }

    // The player moves on from a won (or skipped) level; sent before the interstitial is asked for.
    private static void ReportLevelUp() => AdjustManager.Instance.SendEvent("Level_up");

    // After the interstitial was asked for, as the next level loads.
    private void ReportLevelComplete()
    {
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Complete, ProgressionName);
        VantrelGameAnalyticsManager.Instance.TrackGameLevelSuccessful(PlayedLevel);
    }

    private void ReportLevelFailed()
    {
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Fail, ProgressionName);
        VantrelGameAnalyticsManager.Instance.TrackGameLevelFailed(StoredLevel);
    }
}
