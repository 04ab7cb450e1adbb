using System.Collections.Immutable;
using System.Numerics;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>
/// Draws the 3D text labels as textured glyph squares in each label's own plane, with a TrueType
/// font of the machine when one is found and Raylib's built-in font otherwise. Main thread only.
/// </summary>
internal sealed unsafe class TextPass : IDisposable
{
    /// <summary>Fonts tried in order; the first that exists is used.</summary>
    public static readonly ImmutableArray<string> FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    private const int AtlasSize = 64;
    private readonly RFont _font;
    private readonly bool _ownsFont;

    public TextPass()
    {
        var path = FontCandidates.FirstOrDefault(File.Exists);
        if (path is null)
        {
            Log.Warning("no TrueType font found for 3D text; using the built-in bitmap font");
            _font = Raylib.GetFontDefault();
            return;
        }
        // Printable Latin-1 (digits, letters, x, /, +, ×), the general punctuation of dashes, quotes
        // and ellipsis, and the minus sign that a floating "−n" carries.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(Enumerable.Range(0x2010, 0x18)).Append(0x2212).ToArray();
        _font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (_font.Texture.Id == 0)
        {
            Log.Warning($"font {path} could not be read; using the built-in bitmap font");
            _font = Raylib.GetFontDefault();
            return;
        }
        _ownsFont = true;
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>
    /// Queues one label's glyphs in Raylib's batch; the caller has turned culling and depth writing
    /// off and flushes the batch.
    /// </summary>
    public void DrawLabel(TextMesh label)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        var scale = label.lineHeight / _font.BaseSize;
        var lines = label.text.Replace("\r", "").Split('\n');
        var widths = new float[lines.Length];
        var blockWidth = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            widths[i] = MeasureLine(lines[i]) * scale;
            blockWidth = MathF.Max(blockWidth, widths[i]);
        }
        var step = label.lineHeight * label.lineSpacing;
        var blockHeight = label.lineHeight + step * (lines.Length - 1);
        var (ax, ay) = AnchorOffset(label.anchor, blockWidth, blockHeight);
        var world = label.transform.localToWorldMatrix;
        var c = label.color;
        for (var li = 0; li < lines.Length; li++)
        {
            var align = label.alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f };
            var penX = ax + (blockWidth - widths[li]) * align;
            var top = ay - step * li;
            foreach (var rune in lines[li].EnumerateRunes())
            {
                var index = Raylib.GetGlyphIndex(_font, rune.Value);
                var glyph = _font.Glyphs[index];
                var rec = _font.Recs[index];
                var pad = _font.GlyphPadding;
                if (rune.Value != ' ')
                {
                    var x0 = penX + (glyph.OffsetX - pad) * scale;
                    var y0 = top - (glyph.OffsetY - pad) * scale;
                    var w = (rec.Width + 2 * pad) * scale;
                    var h = (rec.Height + 2 * pad) * scale;
                    GlyphQuad(world, x0, y0, w, h, rec, pad, c);
                }
                penX += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
            }
        }
    }

    private void GlyphQuad(in Matrix4x4 world, float x0, float y0, float w, float h, Rectangle rec, int pad, Mathematics.Color c)
    {
        // A full batch is flushed here, and a flush forgets the texture: set it again for every square.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_font.Texture.Id);
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        var u0 = (rec.X - pad) / tw;
        var v0 = (rec.Y - pad) / th;
        var u1 = (rec.X + rec.Width + pad) / tw;
        var v1 = (rec.Y + rec.Height + pad) / th;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Vertex(world, x0, y0, u0, v0);
        Vertex(world, x0, y0 - h, u0, v1);
        Vertex(world, x0 + w, y0 - h, u1, v1);
        Vertex(world, x0 + w, y0, u1, v0);
        Rlgl.End();
    }

    private static void Vertex(in Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private float MeasureLine(string line)
    {
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var index = Raylib.GetGlyphIndex(_font, rune.Value);
            var advance = _font.Glyphs[index].AdvanceX;
            width += advance == 0 ? _font.Recs[index].Width : advance;
        }
        return width;
    }

    /// <summary>Where the block's top-left corner goes, relative to the object's origin, in local units.</summary>
    public static (float X, float Y) AnchorOffset(TextAnchor anchor, float width, float height)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        return (-width * column / 2f, height * row / 2f);
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
