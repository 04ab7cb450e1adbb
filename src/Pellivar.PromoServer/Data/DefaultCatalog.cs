/*
 * Builds the catalog that PromoDataFile.LoadOrCreate writes and returns when the data folder has
 * no file yet. That first start serves it without a check, while the next start reads the written
 * copy through CatalogValidator, so values edited here must already pass it.
 */
namespace Pellivar.PromoServer.Data;

/// <summary>What a fresh data folder gets: an open, reported area, the game itself switched on, six promoted games.</summary>
public static class DefaultCatalog
{
    /// <summary>
    /// Games and the entry icon are drawn at startup, so a Shape outside IconShapes.Names would
    /// make ShapeField.Distance throw.
    /// </summary>
    public static PromoCatalog Create() => new()
    {
        AreaStatus = 0,
        ApiHost = "",
        AppInfoList =
        [
            new AppEntry { Id = 1, AppName = "Pellivar 3D", AppStatus = false, PkgName = "com.pellivar.ballgame" },
            new AppEntry { Id = 2, AppName = "Marble Tide", AppStatus = false, PkgName = "com.pellivar.marbletide" },
        ],
        EntryIcon = new IconDesign { Color = "#F2A93B", Shape = "grid" },
        Games =
        [
            Game("marble-tide", "Marble Tide", "com.pellivar.marbletide", reward: true, "#3FA7F5", "circle", "FLOAT", "SIDEBAR", "BANNER"),
            Game("stack-orbit", "Stack Orbit", "com.pellivar.stackorbit", reward: false, "#8E6CEF", "ring", "FLOAT", "SIDEBAR"),
            Game("jelly-lanes", "Jelly Lanes", "com.pellivar.jellylanes", reward: true, "#F0567A", "star", "FLOAT", "SIDEBAR", "BANNER"),
            Game("pocket-harbor", "Pocket Harbor", "com.pellivar.pocketharbor", reward: false, "#2FBF8F", "triangle", "SIDEBAR", "BANNER"),
            Game("color-drift", "Color Drift", "com.pellivar.colordrift", reward: false, "#F28C38", "diamond", "FLOAT", "SIDEBAR"),
            Game("tower-knit", "Tower Knit", "com.pellivar.towerknit", reward: false, "#4A6FE3", "plus", "SIDEBAR", "BANNER"),
        ],
    };

    /// <summary>
    /// The id is also the key of the game's icon in IconSet, so it must be unique and not "entry",
    /// or one icon replaces another. The package goes into the store address unescaped.
    /// </summary>
    private static PromotedGame Game(string id, string name, string package, bool reward, string color, string shape, params string[] styles) => new()
    {
        Id = id,
        GameName = name,
        GamePkgName = package,
        GameUrl = "https://play.google.com/store/apps/details?id=" + package,
        RecommendStatus = reward,
        Styles = styles,
        Icon = new IconDesign { Color = color, Shape = shape },
    };
}
