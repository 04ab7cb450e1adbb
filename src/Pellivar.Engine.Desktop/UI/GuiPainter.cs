/*
 * Paints the frame's GUI commands in list order, so a later one covers an earlier one. Draw scales
 * each command's rectangle and font size to the target, then Fill lays down a tinted background
 * and Write puts text over it. Rectangles are scaled but not flipped, so their y runs down from
 * the top, unlike the canvas points that pass through Target.Map. UIOverlayPass supplies the
 * fonts, draws its own labels with them and disposes them.
 */
using System.Numerics;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Raylib_cs;
using Color = Pellivar.Engine.Mathematics.Color;

namespace Pellivar.Engine.Desktop.UI;

/// <summary>Draws the immediate-mode GUI's commands: boxes, buttons by state, text fields with a caret, labels. Main thread only.</summary>
internal sealed class GuiPainter(UIFonts fonts)
{
    private const float Padding = 4f;

    private static readonly Color BoxFill = new(0.1f, 0.1f, 0.1f, 0.7f);
    private static readonly Color ButtonFill = new(0.3f, 0.3f, 0.32f, 0.9f);
    private static readonly Color ButtonHover = new(0.4f, 0.4f, 0.43f, 0.95f);
    private static readonly Color ButtonActive = new(0.2f, 0.2f, 0.22f, 1f);
    private static readonly Color FieldFill = new(0.05f, 0.05f, 0.06f, 0.9f);
    private static readonly Color FieldOutline = new(0.55f, 0.7f, 1f);

    public void Draw(IReadOnlyList<GuiCommand> commands, Target target)
    {
        foreach (var c in commands)
        {
            var r = new Rectangle(c.rect.x * target.Scale, c.rect.y * target.Scale, c.rect.width * target.Scale, c.rect.height * target.Scale);
            var size = c.fontSize * target.Scale;
            switch (c.kind)
            {
                case GuiCommandKind.Label:
                    Write(c.text, r, size, c.color, centred: false);
                    break;
                case GuiCommandKind.Box:
                    Fill(r, BoxFill, c.color);
                    Write(c.text, r, size, c.color, centred: true);
                    break;
                case GuiCommandKind.Button:
                    Fill(r, c.state switch { GuiControlState.Active => ButtonActive, GuiControlState.Hover => ButtonHover, _ => ButtonFill }, c.color);
                    Write(c.text, r, size, c.color, centred: true);
                    break;
                case GuiCommandKind.TextField:
                    Fill(r, FieldFill, c.color);
                    var focused = c.state == GuiControlState.Focused;
                    if (focused) Raylib.DrawRectangleLinesEx(r, MathF.Max(1, target.Scale), UIOverlayPass.ToRaylib(Tinted(FieldOutline, c.color)));
                    // The caret blinks twice a second while the field has the keyboard.
                    var caret = focused && Time.frameCount / 15 % 2 == 0 ? "|" : "";
                    // The caret is part of the string: frames 0 to 14 show it, 15 to 29 hide it.
                    // An empty focused field therefore still reaches the drawing code while the
                    // caret is on.
                    Write(c.text + caret, r, size, c.color, centred: false, middle: true);
                    break;
            }
        }
    }

    private static void Fill(Rectangle r, Color fill, Color tint) => Raylib.DrawRectangleRounded(r, 0.2f, 6, UIOverlayPass.ToRaylib(Tinted(fill, tint)));

    /// <summary>
    /// Multiplies channel by channel, so white keeps the fill as it is, and a tint alpha of 0.5
    /// turns the box's 0.7 into 0.35.
    /// </summary>
    private static Color Tinted(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    private void Write(string text, Rectangle r, float size, Color color, bool centred, bool middle = false)
    {
        if (text.Length == 0 || size <= 0) return;
        // Must come before Get: new characters reload the fonts, and a font fetched earlier would
        // refer to an unloaded glyph texture.
        fonts.Require(text);
        var font = fonts.Get(bold: false);
        var measured = Raylib.MeasureTextEx(font, text, size, 0);
        // Centred text wider than the rectangle gets a negative offset and spills equally over
        // both sides.
        var x = centred ? r.X + (r.Width - measured.X) / 2 : r.X + Padding;
        var y = centred || middle ? r.Y + (r.Height - size) / 2 : r.Y + Padding;
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, 0, UIOverlayPass.ToRaylib(color));
    }
}
