using System.Text.RegularExpressions;

namespace Pellivar.PromoServer.Data;

/// <summary>
/// Icon names: the file part of "icons/{name}.png". Lower-case letters, digits and inner dashes
/// only, so a name can never climb out of the icon folder or name another file.
/// </summary>
public static partial class IconNames
{
    /// <summary>The name of the entry icon; no game may take it.</summary>
    public const string Entry = "entry";

    public const string Rule = "1 to 40 lower-case letters, digits and dashes, starting with a letter or digit";

    public static bool IsValid(string? name) => name is not null && Pattern().IsMatch(name);

    /// <summary>The icon's location relative to the server's root, as the game lists carry it.</summary>
    public static string Location(string name) => $"icons/{name}.png";

    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,39}$")]
    private static partial Regex Pattern();
}
