namespace CrossPromotion.Network;

/// <summary>The player's area's permission, as the area information sends it.</summary>
public enum AreaStatus
{
    OpenAndReport = 0,
    OpenButNotReport = 1,
    Close = 2,
}

/// <summary>The display style of a list panel; its name goes into the game list query.</summary>
public enum CrossPromotionShowType
{
    FLOAT = 0,
    SIDEBAR = 1,
    BANNER = 2,
}

/// <summary>The markets the server knows. No request carries it.</summary>
public enum CountryCode
{
    US = 0, CN = 1, JP = 2, KR = 3, TW = 4, HK = 5, SG = 6, MY = 7, PH = 8, ID = 9, TH = 10,
    VN = 11, RU = 12, DE = 13, FR = 14, ES = 15, IT = 16, NL = 17, PL = 18, PT = 19, RO = 20,
}

/// <summary>One promoted game of a list answer.</summary>
public sealed class GameInfo
{
    public string? gameName;

    /// <summary>Icon location, resolved against the resource base URL.</summary>
    public string? gameIcon;

    /// <summary>The game's package identifier: its identity for polling, the archive and the reports.</summary>
    public string? gamePkgName;

    /// <summary>A web page opened instead of the store page when not empty.</summary>
    public string? gameUrl;

    /// <summary>The game carries an install reward.</summary>
    public bool recommendStatus;
}

/// <summary>The area information: where reports go, what the area allows, the per-app switches.</summary>
public sealed class AppHostAndInfo
{
    /// <summary>Base URL of the report server.</summary>
    public string? apiHost;

    public AreaStatus areaStatus;

    public List<AppInfo> appInfoList = [];
}

/// <summary>One app known to the server.</summary>
public sealed class AppInfo
{
    public int id;
    public string? appName;

    /// <summary>The app's switch: cross-promotion is shown when it is false and the area is not closed.</summary>
    public bool appStatus;

    public string? pkgName;
}
