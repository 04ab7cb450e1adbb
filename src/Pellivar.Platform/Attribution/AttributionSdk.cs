using System.Text.Json.Nodes;
using Pellivar.Engine.Logging;
using Pellivar.Platform.EventLog;

namespace Pellivar.Platform.Attribution;

/// <summary>
/// Stand-in for the attribution SDK: tracked events and ad-revenue records go to the event log
/// under "attribution". An event whose token is not six lower-case letters or digits is refused
/// with an error, as the service would reject it. Callable from any thread.
/// </summary>
public static class AttributionSdk
{
    public const string SdkName = "attribution";

    public static void TrackEvent(AttributionEvent attributionEvent)
    {
        var token = attributionEvent.eventToken;
        if (token.Length != 6 || !token.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c)))
        {
            Log.Error($"attribution: event token \"{token}\" is not six lower-case letters or digits; event dropped");
            return;
        }
        SdkEventLog.Write(SdkName, "trackEvent", new JsonObject { ["eventToken"] = token });
    }

    public static void TrackAdRevenue(AdRevenueRecord record)
    {
        if (record.revenue is null || string.IsNullOrEmpty(record.currency))
        {
            Log.Error($"attribution: ad revenue from {record.source} has no revenue and currency; record dropped");
            return;
        }
        SdkEventLog.Write(SdkName, "trackAdRevenue", new JsonObject
        {
            ["source"] = record.source,
            ["revenue"] = record.revenue,
            ["currency"] = record.currency,
            ["network"] = record.adRevenueNetwork,
            ["adUnit"] = record.adRevenueUnit,
            ["placement"] = record.adRevenuePlacement,
        });
    }
}
