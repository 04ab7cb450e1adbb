namespace Pellivar.Game.Analytics;

/// <summary>
/// The event tokens the attribution service issued for this app, one per named moment, read from
/// the resource <see cref="ResourcePath"/>. Each is six lower-case letters or digits.
/// </summary>
public sealed class AttributionTokens
{
    public const string ResourcePath = "Config/AttributionTokens";

    public string adClick = "";
    public string adComplete = "";
    public string adShow = "";
    public string install = "";
    public string levelUp = "";
    public string login = "";

    /// <summary>Event names and their tokens, in the order the table is filled.</summary>
    public IEnumerable<(string Name, string Token)> Pairs()
    {
        yield return ("Ad_click", adClick);
        yield return ("Ad_complete", adComplete);
        yield return ("Ad_show", adShow);
        yield return ("Install", install);
        yield return ("Level_up", levelUp);
        yield return ("Login", login);
    }
}
