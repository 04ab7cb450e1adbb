/*
 * Checks how TextLayout.Lines splits text, with a measure that returns the string's length so
 * widths in the cases are character counts.
 */
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Every character is one unit wide.
    private static float Width(string s) => s.Length;

    /// <summary>
    /// At width 10, "tap to" takes 6 and "tap to turn" would take 11, so the break falls before
    /// "turn".
    /// </summary>
    [Theory]
    [InlineData("Level 3\ncomplete", 100, true, new[] { "Level 3", "complete" })]
    [InlineData("tap to turn the wheel", 10, true, new[] { "tap to", "turn the", "wheel" })]
    [InlineData("tap to turn the wheel", 10, false, new[] { "tap to turn the wheel" })]
    [InlineData("a extraordinarily b", 5, true, new[] { "a", "extraordinarily", "b" })]
    [InlineData("", 10, true, new[] { "" })]
    [InlineData("one\r\ntwo", 10, true, new[] { "one", "two" })]
    public void Lines_break_at_returns_and_between_words_that_would_overflow(string text, float width, bool wrap, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, width, wrap, Width));
    }
}
