/*
 * Draws the canvas items in list order and then the GUI commands, which therefore land on top.
 * Images become textured triangles sent through Rlgl, built from positions and UVs that
 * ImageGeometry supplies; text is wrapped, aligned and drawn line by line along the axes of its
 * quad. Layout stays in screen points until Target converts it to pixels of the picture. The
 * texture cache and the fonts last across frames until Dispose.
 */
using System.Numerics;
using Pellivar.Engine.Desktop.Rendering;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Raylib_cs;
using EngineColor = Pellivar.Engine.Mathematics.Color;
using Image = Pellivar.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Text = Pellivar.Engine.UI.Text;

namespace Pellivar.Engine.Desktop.UI;

/// <summary>
/// Draws the UI over the 3D picture: the canvases in sort order with their images (sprites or plain
/// colour, the three fill methods, sliced borders, kept aspect) and text labels, each faded by its canvas groups,
/// then the immediate-mode GUI of the frame. Main thread, once per drawn picture.
/// </summary>
public sealed class UIOverlayPass : IOverlayPass, IDisposable
{
    private readonly List<UIDrawItem> _items = [];
    /// <summary>
    /// Parallel to _uvs: entry i of both describes one corner, three in a row make a triangle, and
    /// positions are fractions of the item's quad. Both are scratch space reused by the next image.
    /// </summary>
    private readonly List<Vector2> _positions = [];
    private readonly List<Vector2> _uvs = [];
    private readonly GpuTextureCache _textures = new();
    private readonly UIFonts _fonts = new();
    private readonly GuiPainter _gui;

    public UIOverlayPass() => _gui = new GuiPainter(_fonts);

    public void Draw(int width, int height)
    {
        // The target may be larger than the screen (a high-resolution screenshot).
        var k = Screen.width > 0 ? (float)width / Screen.width : 1f;
        var target = new Target(k, height);
        UIDrawList.Build(_items);
        // Flushes what the 3D picture left in the batch, so that it is drawn under its own culling
        // state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var item in _items)
        {
            switch (item.graphic)
            {
                case Image image: DrawImage(image, item, target); break;
                case Text text: DrawText(text, item, target); break;
            }
        }
        _gui.Draw(GUI.commands, target);
        // Queued quads are drawn only here, so the flush must precede both the return of culling
        // and the sweep, which may drop textures they use.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.Sweep(Time.frameCount);
    }

    private void DrawImage(Image image, UIDrawItem item, Target target)
    {
        var color = ToRaylib(image.drawColor, item.alpha);
        if (color.A == 0) return;
        var sprite = image.sprite;
        var q = item.quad;
        // Measured along the quad's edges, so a rotated image keeps its true width and height.
        var size = new Vector2(Vector2.Distance(q.bottomLeft, q.bottomRight), Vector2.Distance(q.bottomLeft, q.topLeft));
        if (image.type == Image.Type.Sliced && sprite is not null && sprite.border != Vector4.Zero)
        {
            // Dividing by the scale lays out a quad 200 wide at scale 2 as 100 units, so the
            // borders grow with the canvas.
            ImageGeometry.Sliced(size / item.scale, sprite.rect.size, sprite.border, _positions, _uvs);
        }
        else
        {
            ImageGeometry.Visible(image, _uvs);
            var box = image.preserveAspect && sprite is not null ? ImageGeometry.PreservedAspect(size, sprite.rect.size) : (Min: Vector2.Zero, Max: Vector2.One);
            _positions.Clear();
            // The UV fractions double as positions, squeezed into the box: if it spans 0.25 to
            // 0.75 across, a corner at 1 lands at 0.75.
            foreach (var u in _uvs) _positions.Add(box.Min + u * (box.Max - box.Min));
        }
        if (_positions.Count == 0) return;

        uint textureId;
        Vector2 uvMin, uvMax;
        if (sprite is null)
        {
            // Raylib's default texture is a single white pixel, so the vertex colour alone shows.
            textureId = Rlgl.GetTextureIdDefault();
            uvMin = Vector2.Zero;
            uvMax = Vector2.One;
        }
        else
        {
            textureId = _textures.Get(sprite.texture, Time.frameCount).Id;
            var tw = (float)sprite.texture.width;
            var th = (float)sprite.texture.height;
            // Texture rows run from the top; sprite rectangles from the bottom.
            uvMin = new Vector2(sprite.rect.xMin / tw, 1 - sprite.rect.yMin / th);
            // In a texture 128 high, a sprite from y 32 to 64 gets v 0.75 at its bottom and 0.5 at
            // its top, so v falls as the position rises.
            uvMax = new Vector2(sprite.rect.xMax / tw, 1 - sprite.rect.yMax / th);
        }

        // Rlgl keeps a texture only within quads, so each triangle goes as a quad with its last corner twice.
        Rlgl.CheckRenderBatchLimit(_positions.Count / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < _positions.Count; i++)
        {
            var uv = uvMin + _uvs[i] * (uvMax - uvMin);
            var p = target.Map(q.At(_positions[i].X, _positions[i].Y));
            // Corners 0 to 5 go out as 0 1 2 2 3 4 5 5, two quads; a count that is not a multiple
            // of three would shift the grouping.
            var repeats = i % 3 == 2 ? 2 : 1;
            for (var r = 0; r < repeats; r++)
            {
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(Text text, UIDrawItem item, Target target)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var color = ToRaylib(text.drawColor, item.alpha);
        if (color.A == 0) return;
        _fonts.Require(text.text);
        var font = _fonts.Get(text.bold);
        var q = item.quad;
        var across = q.bottomRight - q.bottomLeft;
        var up = q.topLeft - q.bottomLeft;
        var width = across.Length();
        var height = up.Length();
        if (width <= 0 || height <= 0) return;
        // Unit vectors along and up the label, which let the layout below ignore rotation; the
        // check above keeps the divisions from hitting zero.
        var ex = across / width;
        var ey = up / height;

        var size = text.fontSize * item.scale;
        if (size <= 0) return;
        var lineHeight = size * text.lineSpacing;
        // Wrapping is measured in screen points, before the target scale, so a larger picture
        // breaks lines at the same words.
        var lines = TextLayout.Lines(text.text, width, text.wrap, s => Raylib.MeasureTextEx(font, s, size, 0).X);
        var block = lines.Count * lineHeight;
        // Alignment values run row by row, three to a row: 5 gives column 2 and row 1, right and
        // middle.
        var column = (int)text.alignment % 3;
        var row = (int)text.alignment / 3;
        // Text taller than its box overflows: a block of 60 in a height of 40 starts at -10 when
        // centred and -20 when bottom-aligned.
        var top = row switch { 0 => 0f, 1 => (height - block) / 2, _ => height - block };
        // Raylib turns clockwise in degrees with y down, hence the negated Y: a label running
        // straight up gets -90.
        var rotation = MathF.Atan2(-ex.Y, ex.X) * 180f / MathF.PI;

        for (var i = 0; i < lines.Count; i++)
        {
            var lineWidth = Raylib.MeasureTextEx(font, lines[i], size, 0).X;
            var left = column switch { 0 => 0f, 1 => (width - lineWidth) / 2, _ => width - lineWidth };
            // Centre each line's glyph box within its line slot when the spacing is not 1.
            var y = top + i * lineHeight + (lineHeight - size) / 2;
            var corner = q.topLeft + ex * left - ey * y;
            Raylib.DrawTextPro(font, lines[i], target.Map(corner), Vector2.Zero, rotation, size * target.Scale, 0, color);
        }
    }

    /// <summary>
    /// Clamping comes before the cast, so a channel above 1 stays at 255. The fade multiplies alpha
    /// only: 0.5 faded by 0.5 gives 64.
    /// </summary>
    internal static RColor ToRaylib(EngineColor c, float alpha = 1f) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    public void Dispose()
    {
        _textures.Clear();
        _fonts.Dispose();
    }
}

/// <summary>The picture being drawn: engine screen points (bottom-left origin) to its pixels (top-left origin).</summary>
internal readonly record struct Target(float Scale, int Height)
{
    /// <summary>
    /// At scale 2 and height 1000, the point (10, 100) maps to (20, 800).
    /// </summary>
    public Vector2 Map(Vector2 screen) => new(screen.X * Scale, Height - screen.Y * Scale);
}
