/*
 * Walks a catalog in a fixed order (host, app list, entry icon, games) and stops at the first
 * broken rule. The helpers share one convention: null means no problem, and a text names the place
 * and the rule. Callers pass the place down, so one icon check serves both the entry icon and the
 * games.
 */
using System.Text.RegularExpressions;

namespace Pellivar.PromoServer.Data;

/// <summary>Checks a catalog before it is served, so the game never receives a value the server would not stand by.</summary>
public static partial class CatalogValidator
{
    /// <summary>The first problem found, named by its place in the file ("games[2].id: ..."), or none.</summary>
    public static string? FindProblem(PromoCatalog catalog)
    {
        // An empty host is allowed: PromoApi then reports the address the request reached.
        if (catalog.ApiHost.Length > 0 && !IsWebAddress(catalog.ApiHost))
            return $"apiHost: \"{catalog.ApiHost}\" is not an http or https address (leave it empty for this server)";
        for (var i = 0; i < catalog.AppInfoList.Count; i++)
        {
            var app = catalog.AppInfoList[i];
            // The JSON reader's nullability checks do not cover list elements, so a null entry can
            // get this far and must be caught before its members are read.
            if (app is null) return $"appInfoList[{i}]: missing";
            if (!PackageNames.IsValid(app.PkgName)) return $"appInfoList[{i}].pkgName: {PackageNames.Rule}";
        }
        return IconProblem("entryIcon", catalog.EntryIcon) ?? GamesProblem(catalog.Games);
    }

    private static string? GamesProblem(IReadOnlyList<PromotedGame> games)
    {
        // Seeded with the entry icon's name because game ids name icons too, and a game with that
        // id would share its location.
        var ids = new HashSet<string>(StringComparer.Ordinal) { IconNames.Entry };
        for (var i = 0; i < games.Count; i++)
        {
            var game = games[i];
            var at = $"games[{i}]";
            if (game is null) return $"{at}: missing";
            if (!IconNames.IsValid(game.Id)) return $"{at}.id: {IconNames.Rule}";
            if (!ids.Add(game.Id)) return $"{at}.id: \"{game.Id}\" is used twice (or is the entry icon's name)";
            // A name of 64 characters passes; 65, or only spaces, is refused.
            if (string.IsNullOrWhiteSpace(game.GameName) || game.GameName.Length > 64) return $"{at}.gameName: 1 to 64 characters";
            if (!PackageNames.IsValid(game.GamePkgName)) return $"{at}.gamePkgName: {PackageNames.Rule}";
            if (game.GameUrl.Length > 0 && !IsWebAddress(game.GameUrl))
                return $"{at}.gameUrl: an http or https address, or empty for the store page";
            // An empty list passes, and the game then appears in no panel's list.
            if (game.Styles.Any(s => !PanelStyles.IsKnown(s)))
                return $"{at}.styles: a list of {string.Join(", ", PanelStyles.Names)}";
            if (IconProblem($"{at}.icon", game.Icon) is { } icon) return icon;
        }
        return null;
    }

    private static string? IconProblem(string at, IconDesign icon)
    {
        // "#1A2b3C" passes; the short form "#FFF" does not.
        if (!ColorPattern().IsMatch(icon.Color)) return $"{at}.color: \"#RRGGBB\", not \"{icon.Color}\"";
        if (!IconShapes.IsKnown(icon.Shape)) return $"{at}.shape: one of {string.Join(", ", IconShapes.Names)}";
        return null;
    }

    /// <summary>
    /// Relative texts and other schemes such as ftp fail. Uri lower-cases the scheme, so "HTTPS" is
    /// accepted.
    /// </summary>
    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex ColorPattern();
}
