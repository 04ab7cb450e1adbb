namespace Pellivar.Platform.Attribution;

/// <summary>An event for the attribution SDK, identified by the token the attribution service issued.</summary>
public sealed class AttributionEvent(string eventToken)
{
    public string eventToken { get; } = eventToken;
}

/// <summary>One advert's revenue for the attribution SDK.</summary>
public sealed class AdRevenueRecord(string source)
{
    /// <summary>Where the revenue was measured, for example the mediation SDK's name.</summary>
    public string source { get; } = source;

    public double? revenue { get; private set; }
    public string? currency { get; private set; }
    public string? adRevenueNetwork { get; set; }
    public string? adRevenueUnit { get; set; }
    public string? adRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currencyCode)
    {
        revenue = amount;
        currency = currencyCode;
    }
}
