namespace Pellivar.PromoServer.Data;

/// <summary>
/// What the server serves: the area's permission, the apps it knows, the entry icon and the promoted
/// games. Settable rather than init-only: the JSON reader then keeps the defaults of missing keys.
/// </summary>
public sealed record PromoCatalog
{
    /// <summary>0 open and reported, 1 open but not reported, 2 closed; other numbers are passed on as they are.</summary>
    public int AreaStatus { get; set; }

    /// <summary>Where the game sends its reports; empty means this server itself.</summary>
    public string ApiHost { get; set; } = "";

    public IReadOnlyList<AppEntry> AppInfoList { get; set; } = [];

    public IconDesign EntryIcon { get; set; } = new();

    public IReadOnlyList<PromotedGame> Games { get; set; } = [];
}

/// <summary>One app the server knows, with its switch: true turns cross-promotion off inside that app.</summary>
public sealed record AppEntry
{
    public int Id { get; set; }
    public string AppName { get; set; } = "";
    public bool AppStatus { get; set; }
    public string PkgName { get; set; } = "";
}

/// <summary>One promoted game and the panel styles that list it.</summary>
public sealed record PromotedGame
{
    /// <summary>Short name of the game's icon file ("icons/{Id}.png").</summary>
    public string Id { get; set; } = "";
    public string GameName { get; set; } = "";
    public string GamePkgName { get; set; } = "";

    /// <summary>The page opened for the game; empty lets the game open the store by package name.</summary>
    public string GameUrl { get; set; } = "";

    /// <summary>The game carries an install reward.</summary>
    public bool RecommendStatus { get; set; }

    public IReadOnlyList<string> Styles { get; set; } = [];

    public IconDesign Icon { get; set; } = new();
}

/// <summary>How an icon is drawn: a rounded square of one colour with a white shape on it.</summary>
public sealed record IconDesign
{
    /// <summary>"#RRGGBB".</summary>
    public string Color { get; set; } = "#3FA7F5";

    /// <summary>One of <see cref="IconShapes.Names"/>.</summary>
    public string Shape { get; set; } = "circle";
}
