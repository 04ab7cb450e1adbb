using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Rendering;

/// <summary>How the lines of a 3D label line up with each other.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text label in the 3D scene, laid out in the object's xy plane (x right, y up) and read from the
/// side its forward axis points away from, like a sign facing a camera that looks along +z.
/// Lines are separated by '\n'.
/// </summary>
public sealed class TextMesh : Behaviour
{
    public string text = "";
    public Color color = Color.White;

    /// <summary>Scales the text; a line is <see cref="characterSize"/> × <see cref="fontSize"/> / 10 world units tall.</summary>
    public float characterSize = 1f;

    /// <summary>Nominal font size; 0 counts as 10.</summary>
    public int fontSize;

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public float lineSpacing = 1f;

    /// <summary>Height of one line of text in the object's local units.</summary>
    public float lineHeight => characterSize * (fontSize > 0 ? fontSize : 10) / 10f;

    internal override void EngineEnable() => RenderWorld.Add(this);

    internal override void EngineDisable() => RenderWorld.Remove(this);
}
