using System.Text.RegularExpressions;

namespace Pellivar.PromoServer.Data;

/// <summary>What the server accepts as a package identifier, in its data file and in reports.</summary>
public static partial class PackageNames
{
    public const int MaxLength = 200;

    public const string Rule = "a package name such as com.example.game (letters, digits, dots, underscores and dashes, at most 200)";

    public static bool IsValid(string? name) => name is { Length: > 0 and <= MaxLength } && Pattern().IsMatch(name);

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]*$")]
    private static partial Regex Pattern();
}
