/*
 * Generates the vertices and triangles of the built-in shapes. Round and flat shapes add their
 * vertices to a fresh MeshBuilder in a fixed order and then join them by computed index, so the
 * order of Add calls and the index arithmetic must change together. Faceted solids instead go from
 * a corner list through ConvexFaces to Faceted, which gives each facet three vertices of its own.
 * In both cases the builder turns triangles to match their normals and drops those without area,
 * so the generators need correct normals but not a particular winding.
 */
using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Rendering;

/// <summary>The built-in shapes, sized like the conventional ones (a sphere of diameter 1, a unit cube).</summary>
public enum PrimitiveType
{
    /// <summary>
    /// Create needs an arm for each member, since a value it does not list makes it throw.
    /// </summary>
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
    Cone,
    Torus,
    Gem,
    FacetedSphere,
    StarBall,
    Octahedron,
}

/// <summary>
/// Low-poly indexed meshes generated in code, centred on the origin. Every call builds a new mesh;
/// <see cref="Shared"/> hands out one instance per shape so that objects using it draw in one batch.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// About 1.618; IcosahedronFaces uses it as the ratio between the two non-zero coordinates of a
    /// corner.
    /// </summary>
    private static readonly float GoldenRatio = (1 + MathF.Sqrt(5)) / 2;

    /// <summary>One mesh per shape for the engine's whole run; do not modify it. Main thread only.</summary>
    public static Mesh Shared(PrimitiveType type) => EngineContext.Current.SharedPrimitives.Get(type);

    /// <summary>
    /// Sizes come from the default arguments of the shape methods, so changing a default there also
    /// changes the shape made here.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cube => Box(Vector3.One),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Cone => Cone(),
        PrimitiveType.Torus => Torus(),
        PrimitiveType.Gem => Gem(),
        PrimitiveType.FacetedSphere => FacetedSphere(),
        PrimitiveType.StarBall => StarBall(),
        PrimitiveType.Octahedron => Octahedron(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such primitive"),
    };

    /// <summary>A latitude-longitude sphere sharing its vertices between neighbouring triangles.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8)
    {
        CheckCount(segments, 3, nameof(segments));
        CheckCount(rings, 2, nameof(rings));
        var b = new MeshBuilder();
        // The grid has rings + 1 rows from the top pole down and segments + 1 columns. The last
        // column repeats the first position with u = 1 instead of 0, so the texture does not run
        // backwards across the seam.
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = 2 * MathF.PI * j / segments;
                // The point on the unit sphere is also its own outward normal, hence its use for
                // both position and normal.
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * radius, n, new Vector2((float)j / segments, 1 - (float)i / rings));
            }
        }
        for (var i = 0; i < rings; i++)
            for (var j = 0; j < segments; j++)
            {
                // Here a is the vertex at row i, column j, and c the one a row below. With 12
                // segments a row holds 13 vertices, so i = 1, j = 2 gives a = 15, c = 28 and the
                // quad 15, 16, 29, 28.
                var a = i * (segments + 1) + j;
                var c = a + segments + 1;
                // In the top row a and a + 1 lie on the same pole point, so one half of the quad
                // has no area and the builder leaves it out.
                b.Quad(a, a + 1, c + 1, c);
            }
        return b.Build("Sphere");
    }

    /// <summary>
    /// Each side gets four vertices of its own, 24 in all, because corners shared between sides
    /// could not carry three different normals.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Picks an axis perpendicular to n: x for the top and bottom, y for the other four
            // sides. Using y throughout would make the cross product below zero for the top and
            // bottom.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var corners = new int[4];
            for (var k = 0; k < 4; k++)
            {
                // The signs run (−,−), (+,−), (+,+), (−,+), a walk round the edge of the side,
                // which Quad needs because it splits along the first and third corners.
                var su = k is 1 or 2 ? 1f : -1f;
                var sv = k >= 2 ? 1f : -1f;
                // The sum has ±1 in each component, so multiplying by the half size gives a
                // corner: a size of (2, 1, 1) puts x at ±1 and y and z at ±0.5.
                var p = (n + u * su + v * sv) * h;
                corners[k] = b.Add(p, n, new Vector2((su + 1) / 2, (sv + 1) / 2));
            }
            b.Quad(corners[0], corners[1], corners[2], corners[3]);
        }
        return b.Build("Cube");
    }

    /// <summary>A cylinder along y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        CheckCount(segments, 3, nameof(segments));
        var b = new MeshBuilder();
        var half = height / 2;
        for (var j = 0; j <= segments; j++)
        {
            var n = Around(j, segments);
            // Wall vertices go in pairs, bottom at 2j and top at 2j + 1. They must be the first
            // ones added, as the quads below count from index 0.
            b.Add(n * radius + new Vector3(0, -half, 0), n, new Vector2((float)j / segments, 0));
            b.Add(n * radius + new Vector3(0, half, 0), n, new Vector2((float)j / segments, 1));
        }
        for (var j = 0; j < segments; j++) b.Quad(2 * j, 2 * j + 1, 2 * j + 3, 2 * j + 2);
        // The caps add rim vertices with vertical normals instead of reusing the wall's, which
        // keeps the edge sharp under lighting.
        Cap(b, radius, half, segments, 1);
        Cap(b, radius, -half, segments, -1);
        return b.Build("Cylinder");
    }

    /// <summary>A cone along y: base of <paramref name="radius"/> at y = 0, tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        CheckCount(segments, 3, nameof(segments));
        var b = new MeshBuilder();
        // The side falls along (−radius, height), and (1, radius / height) is perpendicular to it:
        // −radius + height · radius / height = 0. Add brings the sum to unit length.
        var slope = radius / height;
        for (var j = 0; j <= segments; j++)
        {
            var dir = Around(j, segments);
            var n = dir + new Vector3(0, slope, 0);
            // The tip has no single normal, so it gets one vertex per segment, with the normal and
            // u of the segment's middle.
            var mid = Around(j + 0.5f, segments) + new Vector3(0, slope, 0);
            b.Add(dir * radius, n, new Vector2((float)j / segments, 0));
            b.Add(new Vector3(0, height, 0), mid, new Vector2((j + 0.5f) / segments, 1));
        }
        for (var j = 0; j < segments; j++) b.Triangle(2 * j, 2 * j + 1, 2 * j + 2);
        Cap(b, radius, 0, segments, -1);
        return b.Build("Cone");
    }

    /// <summary>A capsule along y: a cylinder of <paramref name="height"/> − 2 r between two half spheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int ringsPerCap = 4)
    {
        CheckCount(segments, 3, nameof(segments));
        CheckCount(ringsPerCap, 1, nameof(ringsPerCap));
        var b = new MeshBuilder();
        // Half the length of the straight part. A height below twice the radius gives 0, and the
        // shape becomes a plain sphere.
        var offset = MathF.Max(0, height / 2 - radius);
        var rows = 0;
        for (var cap = 0; cap < 2; cap++)
            for (var i = 0; i <= ringsPerCap; i++)
            {
                // The first cap runs from 0 to 90 degrees and the second from 90 to 180, so the
                // equator row occurs twice, once at +offset and once at −offset.
                var theta = MathF.PI / 2 * (cap == 0 ? (float)i / ringsPerCap : 1 + (float)i / ringsPerCap);
                var y = (cap == 0 ? offset : -offset);
                for (var j = 0; j <= segments; j++)
                {
                    var phi = 2 * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * radius + new Vector3(0, y, 0);
                    // The divisor is the full height of the shape, so v runs from 0 at the bottom
                    // to 1 at the top, even when the height is raised to two radii.
                    b.Add(p, n, new Vector2((float)j / segments, 0.5f + p.Y / MathF.Max(height, 2 * radius)));
                }
                rows++;
            }
        // Joining all rows in one pass also makes the cylinder wall, between the two equator rows.
        // With offset 0 those rows coincide and the builder drops the quads between them.
        for (var i = 0; i < rows - 1; i++)
            for (var j = 0; j < segments; j++)
            {
                var a = i * (segments + 1) + j;
                var c = a + segments + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
        return b.Build("Capsule");
    }

    /// <summary>A ring about y: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> of the tube.</summary>
    public static Mesh Torus(float majorRadius = 0.35f, float minorRadius = 0.15f, int segments = 24, int sides = 10)
    {
        CheckCount(segments, 3, nameof(segments));
        CheckCount(sides, 3, nameof(sides));
        var b = new MeshBuilder();
        for (var i = 0; i <= segments; i++)
        {
            var around = Around(i, segments);
            for (var j = 0; j <= sides; j++)
            {
                var t = 2 * MathF.PI * j / sides;
                // The tube's cross-section lies in the plane of the outward direction and y: t = 0
                // is the outer edge, a quarter turn the top.
                var n = around * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Add(around * majorRadius + n * minorRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (var i = 0; i < segments; i++)
            for (var j = 0; j < sides; j++)
            {
                // Rows now go around the tube, sides + 1 vertices each, with both the ring's and
                // the tube's seam vertices doubled for the texture.
                var a = i * (sides + 1) + j;
                var c = a + sides + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
        return b.Build("Torus");
    }

    /// <summary>A flat square in the xz plane facing +y, <paramref name="size"/> on a side.</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 1)
    {
        CheckCount(subdivisions, 1, nameof(subdivisions));
        var b = new MeshBuilder();
        for (var i = 0; i <= subdivisions; i++)
            for (var j = 0; j <= subdivisions; j++)
            {
                var u = (float)j / subdivisions;
                var v = (float)i / subdivisions;
                // Subtracting 0.5 centres the square: size 10 spans −5 to 5, with u along x and v
                // along z.
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (var i = 0; i < subdivisions; i++)
            for (var j = 0; j < subdivisions; j++)
            {
                var a = i * (subdivisions + 1) + j;
                var c = a + subdivisions + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
        return b.Build("Plane");
    }

    /// <summary>A unit square in the xy plane facing −z, towards a camera that looks along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var a = b.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 0));
        var c = b.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 0));
        var d = b.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 1));
        var e = b.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 1));
        // The corners are passed in order round the edge; swapping two would make the halves
        // overlap.
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    }

    /// <summary>A flat-shaded icosahedron: 20 facets.</summary>
    public static Mesh Gem(float radius = 0.5f) => Faceted("Gem", IcosahedronFaces(), 0, radius, spike: 1f);

    /// <summary>A flat-shaded geodesic sphere: each icosahedron face cut into four, 80 facets.</summary>
    public static Mesh FacetedSphere(float radius = 0.5f) => Faceted("FacetedSphere", IcosahedronFaces(), 1, radius, spike: 1f);

    /// <summary>A geodesic sphere whose twelve corner points stand out as short spikes.</summary>
    public static Mesh StarBall(float radius = 0.5f, float spike = 1.35f) => Faceted("StarBall", IcosahedronFaces(), 1, radius / spike, spike);

    /// <summary>A flat-shaded double pyramid: 8 facets.</summary>
    public static Mesh Octahedron(float radius = 0.5f)
    {
        // Neighbouring corners are √2 apart and opposite ones 2, so the edge length passed below
        // rules out triples containing an opposite pair.
        Vector3[] p = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        return Faceted("Octahedron", ConvexFaces(p, MathF.Sqrt(2)), 0, radius, spike: 1f);
    }

    private static List<(Vector3, Vector3, Vector3)> IcosahedronFaces()
    {
        var t = GoldenRatio;
        var p = new List<Vector3>();
        // Two signs for each of two coordinates and three cyclic placements give the 12 corners.
        foreach (var s1 in new[] { -1f, 1f })
            foreach (var s2 in new[] { -t, t })
            {
                p.Add(new Vector3(s1, s2, 0));
                p.Add(new Vector3(0, s1, s2));
                p.Add(new Vector3(s2, 0, s1));
            }
        // The edge is measured between two known neighbours after normalising, about 1.051. The
        // corners must be normalised too, or no distance would match.
        return ConvexFaces(p.Select(Vector3.Normalize).ToArray(), Vector3.Distance(Vector3.Normalize(new Vector3(1, t, 0)), Vector3.Normalize(new Vector3(-1, t, 0))));
    }

    // The faces of a regular solid are the triples of corners that are pairwise one edge apart.
    private static List<(Vector3, Vector3, Vector3)> ConvexFaces(Vector3[] corners, float edge)
    {
        // The tolerance absorbs rounding but stays far below the gap to the next corner distance.
        bool Adjacent(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Distance(a, b) - edge) < 1e-3f;
        var faces = new List<(Vector3, Vector3, Vector3)>();
        // Keeping i < j < k finds each face once: 20 for the icosahedron, 8 for the octahedron.
        // Corner order is arbitrary, as the winding is settled later.
        for (var i = 0; i < corners.Length; i++)
            for (var j = i + 1; j < corners.Length; j++)
                for (var k = j + 1; k < corners.Length; k++)
                    if (Adjacent(corners[i], corners[j]) && Adjacent(corners[j], corners[k]) && Adjacent(corners[i], corners[k]))
                        faces.Add((corners[i], corners[j], corners[k]));
        return faces;
    }

    // Unit-sphere faces, split into four `levels` times, pushed onto the sphere; original corners scaled by `spike`.
    private static Mesh Faceted(string name, List<(Vector3 A, Vector3 B, Vector3 C)> faces, int levels, float radius, float spike)
    {
        // Taken before splitting, while the faces hold only original corners. Splitting passes
        // these on unchanged, so the exact comparison in Place still finds them.
        var corners = faces.SelectMany(f => new[] { f.A, f.B, f.C }).ToHashSet();
        for (var l = 0; l < levels; l++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                // Normalising pushes the edge's midpoint out to the unit sphere. Neighbouring
                // faces compute the same point for their common edge, so no gap opens.
                var ab = Vector3.Normalize(a + b);
                var bc = Vector3.Normalize(b + c);
                var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca));
                next.Add((ab, b, bc));
                next.Add((ca, bc, c));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        // StarBall passes radius / spike, so its tips end at the requested radius: 0.5 / 1.35 is
        // about 0.37 for the body, times 1.35 is 0.5 again.
        Vector3 Place(Vector3 p) => p * radius * (corners.Contains(p) ? spike : 1f);
        var builder = new MeshBuilder();
        // For faces around the origin the sum of the corners points outward, which tells
        // FlatTriangle which way the facet normal goes.
        foreach (var (a, b, c) in faces) builder.FlatTriangle(Place(a), Place(b), Place(c), a + b + c);
        return builder.Build(name);
    }

    /// <summary>
    /// Adds a flat disc at height y as a fan around a centre vertex; side is 1 for a cap facing up
    /// and −1 for one facing down.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, int segments, float side)
    {
        var n = new Vector3(0, side, 0);
        var centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // Read after the centre and before the rim, since the builder already holds the wall: a
        // 16-segment cylinder has 34 wall vertices, so centre is 34 and first 35.
        var first = b.Count;
        for (var j = 0; j <= segments; j++)
        {
            var d = Around(j, segments);
            b.Add(d * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X / 2, 0.5f + d.Z / 2));
        }
        for (var j = 0; j < segments; j++) b.Triangle(centre, first + j, first + j + 1);
    }

    /// <summary>
    /// Unit direction in the xz plane, starting at +x and turning towards +z: step 4 of 16 gives
    /// (0, 0, 1). The step is a float so that Cone can ask for half steps.
    /// </summary>
    private static Vector3 Around(float step, int segments)
    {
        var phi = 2 * MathF.PI * step / segments;
        return new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
    }

    /// <summary>
    /// Called before any vertex is made, because the counts are divisors later and a zero would put
    /// NaN into the coordinates.
    /// </summary>
    private static void CheckCount(int value, int min, string name)
    {
        if (value < min) throw new ArgumentOutOfRangeException(name, value, $"{name} must be at least {min}");
    }
}
