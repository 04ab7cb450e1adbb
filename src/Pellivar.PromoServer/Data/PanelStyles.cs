namespace Pellivar.PromoServer.Data;

/// <summary>The panel styles a game list is asked for, by the names the game sends.</summary>
public static class PanelStyles
{
    public static readonly IReadOnlyList<string> Names = ["FLOAT", "SIDEBAR", "BANNER"];

    public static bool IsKnown(string? style) => style is not null && Names.Contains(style, StringComparer.Ordinal);
}
