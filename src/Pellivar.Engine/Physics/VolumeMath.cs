/*
 * Decides whether two placed volumes overlap and where a ray enters one. Overlap first compares
 * bounding spheres, then picks an exact test by the two shapes; RayHit turns the ray into the
 * volume's own frame, solves it there and turns the normal back. Positions come from the placed
 * Center, which already includes the volume's local centre, so that one must not be added again.
 * Nothing is stored between calls, and rotations must be unit quaternions, because the conjugate
 * serves as the inverse.
 */
using System.Numerics;

namespace Pellivar.Engine.Physics;

/// <summary>Exact overlap and ray tests of placed spheres and boxes.</summary>
internal static class VolumeMath
{
    public static bool Overlap(in PlacedVolume a, in PlacedVolume b)
    {
        var reach = a.Reach + b.Reach;
        var apart = a.Center - b.Center;
        // The single-axis checks reject distant pairs before the squared distance is needed. For
        // two spheres this is already the exact answer, and touching counts as overlap.
        if (MathF.Abs(apart.X) > reach || MathF.Abs(apart.Y) > reach || MathF.Abs(apart.Z) > reach || apart.LengthSquared() > reach * reach) return false;
        return (a.Volume.IsBox, b.Volume.IsBox) switch
        {
            (false, false) => true,
            (true, false) => SphereTouchesBox(b.Center, b.Volume.Radius, a),
            (false, true) => SphereTouchesBox(a.Center, a.Volume.Radius, b),
            _ => BoxesOverlap(a, b),
        };
    }

    /// <summary>
    /// Works in the box's frame, where the nearest point of the box is a plain clamp to its half
    /// extents.
    /// </summary>
    private static bool SphereTouchesBox(Vector3 center, float radius, in PlacedVolume box)
    {
        // Turning by no rotation gives the same point, and a centre inside the box is its own closest point.
        var local = box.Rotation.IsIdentity ? center - box.Center : Vector3.Transform(center - box.Center, Quaternion.Conjugate(box.Rotation));
        var half = box.Volume.HalfExtents;
        if (Vector3.LessThanOrEqualAll(Vector3.Abs(local), half)) return 0 <= radius * radius;
        var closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    // Separating axis test of two oriented boxes: the three face normals of each and their nine cross products.
    private static bool BoxesOverlap(in PlacedVolume a, in PlacedVolume b)
    {
        Span<Vector3> axesA = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> axesB = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        var between = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separates(axesA[i], between, a, axesA, b, axesB)) return false;
            if (Separates(axesB[i], between, a, axesA, b, axesB)) return false;
        }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Nearly parallel edges give a cross product too short to normalise reliably; the
                // face normals already cover that direction.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separates(Vector3.Normalize(axis), between, a, axesA, b, axesB)) return false;
            }
        return true;
    }

    /// <summary>
    /// Projects both boxes on a unit axis and compares the centre distance with the summed
    /// half-lengths. Half extents (1, 2, 3) measured along the box's own X give 1. The strict
    /// comparison lets touching boxes overlap.
    /// </summary>
    private static bool Separates(Vector3 axis, Vector3 between, in PlacedVolume a, ReadOnlySpan<Vector3> axesA, in PlacedVolume b, ReadOnlySpan<Vector3> axesB)
    {
        var ha = a.Volume.HalfExtents;
        var hb = b.Volume.HalfExtents;
        var ra = ha.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        var rb = hb.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        return MathF.Abs(Vector3.Dot(between, axis)) > ra + rb;
    }

    /// <summary>Where a ray starting outside the volume enters it: distance and outward normal. False when it misses or starts inside.</summary>
    public static bool RayHit(in PlacedVolume volume, Ray ray, out float distance, out Vector3 normal)
    {
        var inverse = Quaternion.Conjugate(volume.Rotation);
        var origin = Vector3.Transform(ray.origin - volume.Center, inverse);
        var direction = Vector3.Transform(ray.direction, inverse);
        var hit = volume.Volume.IsBox
            ? RayBox(origin, direction, volume.Volume.HalfExtents, out distance, out normal)
            : RaySphere(origin, direction, volume.Volume.Radius, out distance, out normal);
        // Only the normal needs turning back; rotation leaves the distance unchanged.
        if (hit) normal = Vector3.Transform(normal, volume.Rotation);
        return hit;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which holds only for a unit direction. From (0, 0, -5) along +z
    /// with radius 1: c = 24, b = -5, discriminant 1, distance 4, normal (0, 0, -1).
    /// </summary>
    private static bool RaySphere(Vector3 origin, Vector3 direction, float radius, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var c = origin.LengthSquared() - radius * radius;
        if (c <= 0) return false;
        var b = Vector3.Dot(origin, direction);
        var discriminant = b * b - c;
        // A positive b means the ray moves away from the centre; a negative discriminant means its
        // line misses.
        if (b > 0 || discriminant < 0) return false;
        distance = -b - MathF.Sqrt(discriminant);
        normal = Vector3.Normalize(origin + direction * distance);
        return true;
    }

    /// <summary>
    /// Intersects the ray's spans between the three pairs of faces: it enters at the largest near
    /// value and leaves at the smallest far one.
    /// </summary>
    private static bool RayBox(Vector3 origin, Vector3 direction, Vector3 half, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        if (Vector3.Clamp(origin, -half, half) == origin) return false;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var nearAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = half[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to these faces never crosses them, so it must already lie between
                // them.
                if (o < -h || o > h) return false;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // On a tie, as at an edge, the earlier axis keeps the normal.
            if (t1 > near)
            {
                near = t1;
                nearAxis = axis;
            }
            far = MathF.Min(far, t2);
            if (near > far || far < 0) return false;
        }
        if (nearAxis < 0 || near < 0) return false;
        distance = near;
        var n = Vector3.Zero;
        // The normal points against the ray: moving along +X, it enters through the -X face.
        n[nearAxis] = direction[nearAxis] > 0 ? -1 : 1;
        normal = n;
        return true;
    }
}
