/*
 * Checks geometry bookkeeping in Mesh and how the mesh components share or copy what they draw.
 * The first tests build one triangle by hand and look at version, normals, bounds and the text
 * from Validate. The later ones put MeshFilter and MeshRenderer on objects and follow references:
 * shared assets stay shared through Instantiate, while reading mesh or material gives the
 * component a copy of its own. RenderWorld.meshRenderers serves as the record of what would be
 * drawn.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.Tests.Rendering;

public sealed class MeshTests : EngineTest
{
    [Fact]
    public void AssigningOrMarkingGeometryBumpsTheVersion()
    {
        var mesh = new Mesh();
        var v0 = mesh.version;
        mesh.vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        mesh.triangles = [0, 1, 2];
        Assert.Equal(v0 + 2, mesh.version);
        // Writing into the array bypasses the property setter, so the version stays put until
        // MarkModified raises it. The bounds must also follow: x now runs 0 to 2 and y 0 to 1,
        // which puts the centre at (1, 0.5, 0).
        mesh.vertices[2] = new Vector3(2, 0, 0);
        mesh.MarkModified();
        Assert.Equal(v0 + 3, mesh.version);
        Assert.Equal(new Vector3(1, 0.5f, 0), mesh.bounds.center);
    }

    [Fact]
    public void RecalculatedNormalsFaceTheClockwiseSide()
    {
        // Clockwise seen from -z, where a camera looking along +z stands.
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], triangles = [0, 1, 2] };
        // The edges from vertex 0 are +y and then +x, and their cross product y × x is -z, the
        // side from which the order looks clockwise.
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// The mesh has three vertices, so valid indices are 0 to 2 and the index count must be a
    /// multiple of three. Each row breaks one of these rules.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "not a whole number")]
    [InlineData(new[] { 0, 1, 3 }, "index 3 outside")]
    [InlineData(new[] { 0, -1, 2 }, "index -1 outside")]
    public void ValidateNamesTheFault(int[] triangles, string expected)
    {
        var mesh = new Mesh("Bad") { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], triangles = triangles };
        Assert.Contains(expected, mesh.Validate());
    }

    [Fact]
    public void MismatchedNormalsAreReported()
    {
        var mesh = new Mesh("Bad") { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], triangles = [0, 1, 2], normals = [Vector3.UnitZ] };
        Assert.Contains("1 normals for 3 vertices", mesh.Validate());
    }

    [Fact]
    public void OwnMeshAndMaterialAreCopiesThatLeaveTheSharedOnesAlone()
    {
        var sharedMesh = Primitives.Create(PrimitiveType.Cube);
        var sharedMaterial = new Material(Color.Red);
        var a = new GameObject("a");
        var filter = a.AddComponent<MeshFilter>();
        filter.sharedMesh = sharedMesh;
        var renderer = a.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = sharedMaterial;

        // The first read of material replaces the renderer's shared material with a copy, so later
        // reads return that same copy and the recolouring never reaches sharedMaterial.
        var own = renderer.material;
        own.color = Color.Blue;
        Assert.Same(own, renderer.material);
        Assert.Same(own, renderer.sharedMaterial);
        Assert.Equal(Color.Red, sharedMaterial.color);

        var ownMesh = filter.mesh!;
        Assert.NotSame(sharedMesh, ownMesh);
        Assert.Same(ownMesh, filter.mesh);
        // The renderer draws through the filter on its own object, so it must pick up the filter's
        // copy without being told.
        Assert.Same(ownMesh, renderer.drawnMesh);
    }

    [Fact]
    public void CopiesOfAnObjectShareItsMeshAndMaterial()
    {
        var template = GameObject.CreateTemplate("ball");
        template.AddComponent<MeshFilter>().sharedMesh = Primitives.Shared(PrimitiveType.Sphere);
        var material = new Material(Color.Green);
        template.AddComponent<MeshRenderer>().sharedMaterial = material;

        var copy = EngineObject.Instantiate(template);

        Assert.Same(material, copy.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(Primitives.Shared(PrimitiveType.Sphere), copy.GetComponent<MeshFilter>()!.sharedMesh);
        // The copy is active as soon as Instantiate returns, so its renderer is already listed
        // without a frame having run.
        Assert.Contains(copy.GetComponent<MeshRenderer>()!, RenderWorld.meshRenderers);
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveLiveObjectsAreDrawn()
    {
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<MeshRenderer>();
        var live = new GameObject("live");
        var r = live.AddComponent<MeshRenderer>();
        // The template carries a renderer too, yet only the live one may be listed.
        Assert.Equal([r], RenderWorld.meshRenderers);

        r.enabled = false;
        Assert.Empty(RenderWorld.meshRenderers);
        // Enabling again first makes sure the next empty list comes from the inactive object and
        // not from the disabled component.
        r.enabled = true;
        live.SetActive(false);
        Assert.Empty(RenderWorld.meshRenderers);
        live.SetActive(true);
        EngineObject.Destroy(live);
        // The destroyed object is checked after a frame has run, which gives Destroy time to take
        // effect.
        Frames(1);
        Assert.Empty(RenderWorld.meshRenderers);
    }
}
