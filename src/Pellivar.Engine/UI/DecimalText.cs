using System.Globalization;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.UI;

/// <summary>
/// Whole numbers in decimal, each small one formatted once per engine and then handed out again,
/// so a label that shows a count every frame makes no new string. Main thread only; outside an
/// engine each call formats anew.
/// </summary>
public static class DecimalText
{
    /// <summary>The number in invariant decimal digits; the same string each time for 0 to 9,999.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= DecimalTexts.Cached || EngineContext.CurrentOrNull is not { } engine) return value.ToString(CultureInfo.InvariantCulture);
        return engine.DecimalTexts.Of(value);
    }
}

/// <summary>
/// One engine's numbers already formatted, behind <see cref="DecimalText"/>: all of them on the
/// first call (a scene's load), so that a count changing during play never formats one then.
/// </summary>
internal sealed class DecimalTexts
{
    public const int Cached = 10_000;

    private string[]? _texts;

    public string Of(int value) => (_texts ??= FormatAll())[value];

    private static string[] FormatAll()
    {
        var texts = new string[Cached];
        for (var i = 0; i < Cached; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
