namespace Pellivar.PromoServer.Data;

/// <summary>What the server serves: the area's permission, the apps it knows, the entry icon and the promoted games.</summary>
public sealed record PromoCatalog
{
    /// <summary>0 open and reported, 1 open but not reported, 2 closed; other numbers are passed on as they are.</summary>
    public int AreaStatus { get; init; }

    /// <summary>Where the game sends its reports; empty means this server itself.</summary>
    public string ApiHost { get; init; } = "";

    public IReadOnlyList<AppEntry> AppInfoList { get; init; } = [];

    public IconDesign EntryIcon { get; init; } = new();

    public IReadOnlyList<PromotedGame> Games { get; init; } = [];
}

/// <summary>One app the server knows, with its switch: true turns cross-promotion off inside that app.</summary>
public sealed record AppEntry
{
    public int Id { get; init; }
    public string AppName { get; init; } = "";
    public bool AppStatus { get; init; }
    public string PkgName { get; init; } = "";
}

/// <summary>One promoted game and the panel styles that list it.</summary>
public sealed record PromotedGame
{
    /// <summary>Short name of the game's icon file ("icons/{Id}.png").</summary>
    public string Id { get; init; } = "";
    public string GameName { get; init; } = "";
    public string GamePkgName { get; init; } = "";

    /// <summary>The page opened for the game; empty lets the game open the store by package name.</summary>
    public string GameUrl { get; init; } = "";

    /// <summary>The game carries an install reward.</summary>
    public bool RecommendStatus { get; init; }

    public IReadOnlyList<string> Styles { get; init; } = [];

    public IconDesign Icon { get; init; } = new();
}

/// <summary>How an icon is drawn: a rounded square of one colour with a white shape on it.</summary>
public sealed record IconDesign
{
    /// <summary>"#RRGGBB".</summary>
    public string Color { get; init; } = "#3FA7F5";

    /// <summary>One of <see cref="IconShapes.Names"/>.</summary>
    public string Shape { get; init; } = "circle";
}
