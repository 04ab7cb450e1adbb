using System.Numerics;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>
/// Paints a square icon from coloured layers, each a signed distance in a space from -1 to 1 with
/// y up (negative inside), laid over the ones before with a soft one-pixel edge. Main thread.
/// </summary>
internal sealed class IconPainter(int size)
{
    private readonly List<(Func<Vector2, float> Distance, Color Colour)> _layers = [];

    public IconPainter Layer(Func<Vector2, float> distance, Color colour)
    {
        _layers.Add((distance, colour));
        return this;
    }

    public Sprite Paint(string name)
    {
        var rgba = new byte[size * size * 4];
        var pixel = 2f / size;
        for (var row = 0; row < size; row++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (row + 0.5f) * pixel);
                var colour = Color.Clear;
                foreach (var (distance, layer) in _layers)
                {
                    var coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f) * layer.A;
                    colour = Over(colour, layer, coverage);
                }
                var i = (row * size + x) * 4;
                rgba[i] = ToByte(colour.R);
                rgba[i + 1] = ToByte(colour.G);
                rgba[i + 2] = ToByte(colour.B);
                rgba[i + 3] = ToByte(colour.A);
            }
        }
        return Sprite.Create(Texture2D.FromRgba(size, size, rgba, name), name);
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float corner = 0f)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>A stroke of <paramref name="halfWidth"/> from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A square standing on its corner, <paramref name="radius"/> from centre to corner.</summary>
    public static float Diamond(Vector2 p, Vector2 centre, float radius)
    {
        var d = Vector2.Abs(p - centre);
        return (d.X + d.Y - radius) / MathF.Sqrt(2f);
    }

    // Straight "over" compositing of a layer with the given coverage onto what lies below.
    private static Color Over(Color below, Color layer, float coverage)
    {
        var alpha = coverage + below.A * (1f - coverage);
        if (alpha <= 0f) return Color.Clear;
        float Mix(float top, float bottom) => (top * coverage + bottom * below.A * (1f - coverage)) / alpha;
        return new Color(Mix(layer.R, below.R), Mix(layer.G, below.G), Mix(layer.B, below.B), alpha);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
