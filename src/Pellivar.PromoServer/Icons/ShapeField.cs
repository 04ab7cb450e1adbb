using System.Numerics;

namespace Pellivar.PromoServer.Icons;

/// <summary>
/// Signed distances to the icon shapes in a square of side 2 centred on the origin, y pointing
/// down: negative inside, positive outside. Distances give smooth, anti-aliased edges at any size.
/// </summary>
public static class ShapeField
{
    private static readonly Vector2[] Triangle = RegularPolygon(3, 0.62f, -MathF.PI / 2, new Vector2(0, 0.08f));
    private static readonly Vector2[] Diamond = RegularPolygon(4, 0.62f, -MathF.PI / 2, Vector2.Zero);
    private static readonly Vector2[] Star = StarPolygon(5, 0.64f, 0.28f);
    private static readonly Vector2[] Plus =
    [
        new(-0.17f, -0.56f), new(0.17f, -0.56f), new(0.17f, -0.17f), new(0.56f, -0.17f), new(0.56f, 0.17f), new(0.17f, 0.17f),
        new(0.17f, 0.56f), new(-0.17f, 0.56f), new(-0.17f, 0.17f), new(-0.56f, 0.17f), new(-0.56f, -0.17f), new(-0.17f, -0.17f),
    ];

    /// <summary>The distance to the named shape (one of the icon shape names).</summary>
    public static float Distance(string shape, Vector2 p) => shape switch
    {
        "circle" => p.Length() - 0.5f,
        "ring" => MathF.Abs(p.Length() - 0.42f) - 0.13f,
        "triangle" => Polygon(Triangle, p),
        "diamond" => Polygon(Diamond, p),
        "star" => Polygon(Star, p),
        "plus" => Polygon(Plus, p),
        "grid" => Grid(p),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "not an icon shape"),
    };

    /// <summary>The distance to a square of half-side <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    // Four small rounded tiles: the usual mark for "more games".
    private static float Grid(Vector2 p)
    {
        var cell = new Vector2(MathF.Abs(p.X) - 0.27f, MathF.Abs(p.Y) - 0.27f);
        return RoundedSquare(cell, 0.2f, 0.07f);
    }

    // Exact distance to a closed polygon; the sign flips each time a horizontal ray crosses an edge.
    private static float Polygon(Vector2[] v, Vector2 p)
    {
        var best = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, b.LengthSquared());
            var above = p.Y >= v[i].Y;
            var below = p.Y < v[j].Y;
            var left = e.X * w.Y > e.Y * w.X;
            if ((above && below && left) || (!above && !below && !left)) sign = -sign;
        }
        return sign * MathF.Sqrt(best);
    }

    private static Vector2[] RegularPolygon(int corners, float radius, float firstAngle, Vector2 offset) =>
        Enumerable.Range(0, corners)
            .Select(i => offset + radius * Direction(firstAngle + i * MathF.Tau / corners))
            .ToArray();

    private static Vector2[] StarPolygon(int points, float outer, float inner) =>
        Enumerable.Range(0, points * 2)
            .Select(i => (i % 2 == 0 ? outer : inner) * Direction(-MathF.PI / 2 + i * MathF.PI / points))
            .ToArray();

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));
}
