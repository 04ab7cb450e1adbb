using System.Globalization;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// A gold balance as the HUD shows it: with group separators ("123,456"), in a font small enough
/// that any balance fits the label's pill; other numbers in pills (the head count) fit the same way. Main thread.
/// </summary>
public static class GoldLabel
{
    // Widths of the bold face's glyphs as a share of the font size, a little on the wide side.
    private const float DigitWidth = 0.62f;
    private const float SeparatorWidth = 0.32f;

    public static string Format(int gold) => gold.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The largest font size, up to <paramref name="largest"/>, at which <paramref name="text"/> fits <paramref name="width"/>.</summary>
    public static int FontSizeToFit(string text, float width, int largest)
    {
        var ems = text.Sum(c => char.IsAsciiDigit(c) ? DigitWidth : SeparatorWidth);
        return ems <= 0 ? largest : Math.Clamp((int)(width / ems), 1, largest);
    }

    /// <summary>Writes <paramref name="gold"/> into <paramref name="label"/>, its font no larger than <paramref name="largest"/>.</summary>
    public static void Show(Text? label, int gold, int largest) => ShowFitted(label, Format(gold), largest);

    /// <summary>Writes a number's <paramref name="text"/> into <paramref name="label"/> in the largest font up to <paramref name="largest"/> that fits its pill.</summary>
    public static void ShowFitted(Text? label, string text, int largest)
    {
        if (label is null) return;
        label.text = text;
        var width = label.transform is RectTransform rect ? rect.rect.width : float.PositiveInfinity;
        label.fontSize = FontSizeToFit(text, width, largest);
    }
}
