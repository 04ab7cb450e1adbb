/*
 * Casts rays at boxes and spheres and checks which colliders are hit, in what order and at what
 * distance, and that triggers, a distance limit and a moved collider change the result. Most tests
 * build a scene, run one frame and then query with the shared ray, which starts at x = -10 and
 * points along +x. A hit distance is therefore the x of the face the ray enters plus 10.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using PhysicsQueries = Pellivar.Engine.Physics.Physics;

namespace Pellivar.Engine.Tests.Physics;

public sealed class RaycastTests : PhysicsTest
{
    private static readonly Ray AlongX = new(new Vector3(-10, 0, 0), Vector3.UnitX);

    /// <summary>
    /// The entry faces lie at x = -4, -0.5 and 3.5, so the distances are 6, 9.5 and 13.5. The far
    /// box is made first, so creation order cannot pass for distance order.
    /// </summary>
    private void ThreeTargets()
    {
        Box(new Vector3(4, 0, 0), new Vector3(1, 1, 1), name: "far box");
        var sphere = new GameObject("sphere");
        sphere.AddComponent<SphereCollider>().radius = 0.5f;
        Box(new Vector3(-3, 0, 0), new Vector3(2, 2, 2), name: "near box");
        Frames(1);
    }

    [Fact]
    public void RaycastAllReturnsEveryHitNearestFirst()
    {
        ThreeTargets();
        var hits = PhysicsQueries.RaycastAll(AlongX);

        Assert.Equal(["near box", "sphere", "far box"], hits.Select(h => h.collider.name));
        Assert.Equal([6f, 9.5f, 13.5f], hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.All(hits, h => Assert.True(Vector3.Distance(-Vector3.UnitX, h.normal) < 1e-3f, $"normal {h.normal}"));
        Assert.True(Vector3.Distance(new Vector3(-4, 0, 0), hits[0].point) < 1e-3f);
    }

    /// <summary>
    /// The limits fall between the entry distances: 7 lies past the near box at 6 but short of the
    /// sphere at 9.5.
    /// </summary>
    [Theory]
    [InlineData(5f, new string[0])]
    [InlineData(7f, new[] { "near box" })]
    [InlineData(10f, new[] { "near box", "sphere" })]
    [InlineData(float.PositiveInfinity, new[] { "near box", "sphere", "far box" })]
    public void MaxDistanceCutsTheRay(float maxDistance, string[] expected)
    {
        ThreeTargets();
        Assert.Equal(expected, PhysicsQueries.RaycastAll(AlongX, maxDistance).Select(h => h.collider.name));
        Assert.Equal(expected.Length > 0, PhysicsQueries.Raycast(AlongX, out var nearest, maxDistance));
        if (expected.Length > 0) Assert.Equal(expected[0], nearest.collider.name);
    }

    [Fact]
    public void RayStartingInsideAColliderDoesNotHitIt()
    {
        ThreeTargets();
        // The origin is the centre of the near box, which spans x = -4 to -2.
        var fromInside = new Ray(new Vector3(-3, 0, 0), Vector3.UnitX);
        Assert.Equal(["sphere", "far box"], PhysicsQueries.RaycastAll(fromInside).Select(h => h.collider.name));
    }

    [Fact]
    public void TriggersAreHitUnlessSwitchedOff()
    {
        Box(new Vector3(0, 0, 0), new Vector3(1, 1, 1), name: "gate", trigger: true);
        Frames(1);
        var hit = Assert.Single(PhysicsQueries.RaycastAll(AlongX));
        Assert.Equal(9.5f, hit.distance, 3);

        PhysicsQueries.queriesHitTriggers = false;
        Assert.Empty(PhysicsQueries.RaycastAll(AlongX));
    }

    [Fact]
    public void MovedStaticColliderIsHitWhereItWent()
    {
        var box = Box(new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        Frames(1);
        // At z = 5 the box spans z = 4.5 to 5.5, so the old ray along z = 0 must miss it.
        box.transform.position = new Vector3(0, 0, 5);
        Frames(1);
        Assert.Empty(PhysicsQueries.RaycastAll(AlongX));
        Assert.True(PhysicsQueries.Raycast(new Ray(new Vector3(-10, 0, 5), Vector3.UnitX)));
    }

    [Fact]
    public void ZeroDirectionIsRefused() =>
        Assert.Throws<ArgumentException>(() => new Ray(Vector3.Zero, Vector3.Zero));
}
