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

/// <summary>One engine's numbers already formatted, behind <see cref="DecimalText"/>.</summary>
internal sealed class DecimalTexts
{
    public const int Cached = 10_000;

    private readonly string?[] _texts = new string?[Cached];

    public string Of(int value) => _texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
}
