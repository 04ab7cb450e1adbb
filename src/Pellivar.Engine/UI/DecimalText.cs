using System.Globalization;

namespace Pellivar.Engine.UI;

/// <summary>
/// Whole numbers in decimal, each small one formatted once and then handed out again, so a label
/// that shows a count every frame makes no new string. Main thread only.
/// </summary>
public static class DecimalText
{
    private const int Cached = 10_000;
    private static readonly string?[] Texts = new string?[Cached];

    /// <summary>The number in invariant decimal digits; the same string each time for 0 to 9,999.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
