using System.Globalization;
using System.Numerics;
using Pellivar.PromoServer.Data;

namespace Pellivar.PromoServer.Icons;

/// <summary>
/// Draws an icon: a rounded square shaded from a light to a deeper tone of its colour, a white
/// shape in the middle with a soft shadow under it, transparent corners. RGBA, 8 bits a channel.
/// </summary>
public static class IconPainter
{
    public static byte[] Paint(IconDesign design, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var color = ParseColor(design.Color);
        var top = Vector3.Lerp(color, Vector3.One, 0.22f);
        var bottom = color * 0.82f;
        var pixels = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            var shade = Vector3.Lerp(top, bottom, (y + 0.5f) / size);
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f - half) / half, (y + 0.5f - half) / half);
                var cover = Coverage(ShapeField.RoundedSquare(p, 0.98f, 0.24f) * half);
                var shadow = 0.22f * SoftCoverage(ShapeField.Distance(design.Shape, p - new Vector2(0, 0.05f)) * half, half * 0.06f);
                var mark = Coverage(ShapeField.Distance(design.Shape, p) * half);
                var rgb = Vector3.Lerp(Vector3.Lerp(shade, Vector3.Zero, shadow), Vector3.One, mark);
                Store(pixels, (y * size + x) * 4, rgb, cover);
            }
        }
        return pixels;
    }

    /// <summary>"#RRGGBB" as red, green and blue from 0 to 1.</summary>
    public static Vector3 ParseColor(string hex)
    {
        if (hex.Length != 7 || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB");
        return new Vector3((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF) / 255f;
    }

    // How much of a pixel lies inside, from its centre's distance to the edge in pixels.
    private static float Coverage(float distanceInPixels) => Math.Clamp(0.5f - distanceInPixels, 0f, 1f);

    private static float SoftCoverage(float distanceInPixels, float softness)
    {
        var t = Math.Clamp(0.5f - distanceInPixels / softness, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static void Store(byte[] pixels, int at, Vector3 rgb, float alpha)
    {
        pixels[at] = ToByte(rgb.X);
        pixels[at + 1] = ToByte(rgb.Y);
        pixels[at + 2] = ToByte(rgb.Z);
        pixels[at + 3] = ToByte(alpha);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
