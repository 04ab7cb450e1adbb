/*
 * Holds a box as centre and half size, deriving its corners on demand, and fits one around points
 * by tracking their smallest and largest coordinates.
 */
using System.Numerics;

namespace Pellivar.Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds Enclosing(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        // Starting from a real point keeps the origin out of the box.
        var lo = points[0];
        var hi = points[0];
        foreach (var p in points)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return new Bounds((lo + hi) / 2, (hi - lo) / 2);
    }
}
