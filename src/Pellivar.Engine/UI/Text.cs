namespace Pellivar.Engine.UI;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label drawn in the element's rectangle: lines break at '\n' and, when
/// <see cref="wrap"/> is on, between words that would overflow the width. Main thread only.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Glyph height in canvas reference units.</summary>
    public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool bold;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    public bool wrap = true;
}
