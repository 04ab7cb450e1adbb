/*
 * Checks the built-in shapes for sound indices, unit normals, outward winding and expected sizes.
 * Most tests call Primitives.Create and walk the triangle list three indices at a time, using
 * Mesh.FaceNormal to compare the winding with a direction that must point outwards. Create needs
 * no running engine, but Shared keeps its meshes per engine, so the test for it starts engines of
 * its own.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added shape is covered by the tests that use this
    /// data without a change here.
    /// </summary>
    public static TheoryData<PrimitiveType> AllShapes() => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void EveryShapeIsWellFormedWithUnitNormals(PrimitiveType type)
    {
        var mesh = Primitives.Create(type);
        // Validate returns null when it finds no fault, and otherwise a message.
        Assert.Null(mesh.Validate());
        Assert.NotEmpty(mesh.triangles);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        Assert.All(mesh.normals, n => Assert.Equal(1, n.Length(), 3));
        // Within this limit the vertex indices fit in 16 bits.
        Assert.True(mesh.vertexCount <= ushort.MaxValue);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void TrianglesWindClockwiseSeenFromTheSideTheirNormalsFace(PrimitiveType type)
    {
        var mesh = Primitives.Create(type);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The sum of the three corner normals stands for the side the triangle should face.
            // Only the sign of the dot product matters, so the sum is not normalised; smooth
            // shapes, whose corner normals differ, work as well as flat ones.
            var facing = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            // A triangle with no area has a zero face normal, which would also fail the next check
            // but with a misleading message.
            Assert.True(face.Length() > 0, $"triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(face, facing) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Gem)]
    [InlineData(PrimitiveType.FacetedSphere)]
    [InlineData(PrimitiveType.Octahedron)]
    public void ConvexShapesFaceAwayFromTheirCentre(PrimitiveType type)
    {
        var mesh = Primitives.Create(type);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // For a convex solid around the origin, the centroid doubles as an outward direction,
            // so this check does not rely on the stored normals. A triangle lying in a plane
            // through the origin would give zero, so the method suits only solids.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]), centroid) > 0, $"triangle {i / 3} faces the centre");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveType.Cube, 1, 1, 1)]
    [InlineData(PrimitiveType.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveType.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveType.Plane, 10, 0, 10)]
    [InlineData(PrimitiveType.Quad, 1, 1, 0)]
    public void ShapesHaveTheConventionalSizes(PrimitiveType type, float x, float y, float z)
    {
        // Plane lies flat in x and z, while Quad stands in x and y, hence the zero in a different
        // place for each.
        var size = Primitives.Create(type).bounds.size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Fact]
    public void TheBallSphereIsIndexedAndLowPoly()
    {
        var sphere = Primitives.Sphere();
        // Without sharing, there would be as many vertices as indices. Fewer than half means that
        // a vertex is used more than twice on average.
        Assert.True(sphere.vertexCount < sphere.triangles.Length / 2, "vertices are shared between triangles");
        Assert.True(sphere.vertexCount <= 150);
    }

    [Fact]
    public void SharedMeshIsOneInstancePerShapeInEachEngine()
    {
        Mesh first;
        using (EngineContext.Start())
        {
            first = Primitives.Shared(PrimitiveType.Gem);
            Assert.Same(first, Primitives.Shared(PrimitiveType.Gem));
        }
        // The second engine must build its own mesh even though the first engine's is still
        // referenced here.
        using (EngineContext.Start()) Assert.NotSame(first, Primitives.Shared(PrimitiveType.Gem));
        Assert.NotSame(Primitives.Create(PrimitiveType.Gem), Primitives.Create(PrimitiveType.Gem));
    }

    /// <summary>
    /// Each row pairs one count that is too small with one that is acceptable, so both limits are
    /// tested separately.
    /// </summary>
    [Theory]
    [InlineData(2, 8)]
    [InlineData(12, 1)]
    public void TooFewSegmentsAreRefused(int segments, int rings) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Sphere(0.5f, segments, rings));
}
