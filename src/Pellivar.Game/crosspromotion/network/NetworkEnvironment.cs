namespace CrossPromotion.Network;

/// <summary>Which server set the settings point at.</summary>
public enum NetworkEnvironment
{
    Development = 0,
    Testing = 1,
    Production = 2,
}

/// <summary>One HTTP header sent with every request.</summary>
public sealed class HeaderPair
{
    public string key = "";
    public string value = "";

    public HeaderPair() { }

    public HeaderPair(string key, string value)
    {
        this.key = key;
        this.value = value;
    }

    public override string ToString() => key + ": " + value;
}

/// <summary>
/// Overrides of one environment. A string left absent (null) falls back to the settings' own
/// value; an empty string is present and overrides with empty.
/// </summary>
public sealed class EnvironmentConfig
{
    public string? baseUrl;
    public string? resourceBaseUrl;

    /// <summary>Carried; nothing reads it.</summary>
    public bool enableVerboseLogging;

    /// <summary>Carried; nothing reads it.</summary>
    public string apiVersion = "v1";

    /// <summary>Carried; never added to requests.</summary>
    public List<HeaderPair> environmentHeaders = [];
}
