using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.UI;

/// <summary>
/// White sprites drawn by code, with soft one-pixel edges, for images to tint: rounded
/// rectangles, discs, rings, stars and a steering wheel. The same arguments give the same shared
/// sprite, so a shape worn by many objects is drawn and uploaded once; do not paint into its
/// texture. Sprites are shared within one engine. Main thread only.
/// </summary>
public static class SpriteShapes
{
    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public static Sprite RoundedRectangle(int width, int height, float radius)
    {
        var r = Math.Clamp(radius, 0f, Math.Min(width, height) / 2f);
        var half = new Vector2(width / 2f, height / 2f);
        // The corners are the border, so a sliced image keeps them round at any size.
        var edge = MathF.Min(MathF.Ceiling(r) + 1, MathF.Floor(Math.Min(width, height) / 2f));
        return Paint($"rounded {width}x{height} r{radius}", width, height, new Vector4(edge), p =>
        {
            // Signed distance to a rounded box, negative inside.
            var q = Vector2.Abs(p - half) - half + new Vector2(r);
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A filled disc of <paramref name="diameter"/> pixels.</summary>
    public static Sprite Circle(int diameter)
    {
        var c = diameter / 2f;
        return Paint($"circle {diameter}", diameter, diameter, Vector4.Zero, p => Vector2.Distance(p, new Vector2(c)) - c);
    }

    /// <summary>A ring of <paramref name="diameter"/> pixels whose band is <paramref name="thickness"/> pixels wide.</summary>
    public static Sprite Ring(int diameter, float thickness)
    {
        var c = diameter / 2f;
        var mid = c - thickness / 2f;
        return Paint($"ring {diameter} t{thickness}", diameter, diameter, Vector4.Zero, p => MathF.Abs(Vector2.Distance(p, new Vector2(c)) - mid) - thickness / 2f);
    }

    /// <summary>A steering wheel: a rim, a hub and three spokes (up, lower left, lower right), so its turn shows.</summary>
    public static Sprite Wheel(int diameter)
    {
        var c = new Vector2(diameter / 2f);
        var outer = diameter / 2f;
        var rim = diameter * 0.1f;
        var hub = diameter * 0.12f;
        var spoke = diameter * 0.04f;
        Vector2[] spokes = [new(0, -1), Dir(210), Dir(330)];
        return Paint($"wheel {diameter}", diameter, diameter, Vector4.Zero, p =>
        {
            var d = p - c;
            var radius = d.Length();
            var rimDistance = MathF.Abs(radius - (outer - rim / 2f)) - rim / 2f;
            var hubDistance = radius - hub;
            var best = MathF.Min(rimDistance, hubDistance);
            foreach (var s in spokes)
            {
                var along = Math.Clamp(Vector2.Dot(d, s), 0f, outer - rim / 2f);
                best = MathF.Min(best, Vector2.Distance(d, s * along) - spoke);
            }
            return best;
        });
    }

    /// <summary>
    /// A five-pointed star of <paramref name="diameter"/> pixels with a point straight up; its inner
    /// corners lie at <paramref name="innerRatio"/> of the points' radius.
    /// </summary>
    public static Sprite Star(int diameter, float innerRatio = 0.48f)
    {
        var c = new Vector2(diameter / 2f);
        var outer = diameter / 2f - 1f;
        var corners = new Vector2[10];
        for (var i = 0; i < corners.Length; i++) corners[i] = c + Dir(90f - 36f * i) * (i % 2 == 0 ? outer : outer * innerRatio);
        return Paint($"star {diameter} i{innerRatio}", diameter, diameter, Vector4.Zero, p => PolygonDistance(p, corners));
    }

    // Signed distance to a closed polygon, negative inside (even-odd rule).
    private static float PolygonDistance(Vector2 p, Vector2[] corners)
    {
        var nearest = float.PositiveInfinity;
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[j];
            var b = corners[i];
            var edge = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, edge) / edge.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + edge * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * edge.X) inside = !inside;
        }
        return inside ? -nearest : nearest;
    }

    // Directions in pixel space, where y grows downwards; angle 0 points right.
    private static Vector2 Dir(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), -MathF.Sin(r));
    }

    // Fills white with an alpha that fades across the one pixel around the shape's edge.
    private static Sprite Paint(string name, int width, int height, Vector4 border, Func<Vector2, float> signedDistance)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"shape must be at least 1 x 1, not {width} x {height}");
        var made = EngineContext.Current.CodeSprites.Shapes;
        if (made.TryGetValue(name, out var shared)) return shared;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = signedDistance(new Vector2(x + 0.5f, y + 0.5f));
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var i = (y * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
        var texture = Texture2D.FromRgba(width, height, rgba, name);
        var sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), name, border);
        made[name] = sprite;
        return sprite;
    }
}
