/*
 * Checks mesh colliders as ground, as broken input, on a dynamic body and as a closed solid. Balls
 * dropped on the mesh show whether it collides, and the error log shows why a mesh was refused.
 * Refusal comes as a logged error, not an exception, so the scene keeps running without that
 * collider.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.Tests.Physics;

public sealed class MeshColliderTests : PhysicsTest
{
    /// <summary>
    /// Corners run round a 10 by 10 square at y = 0. Triangles wound as 0, 2, 1 have their normal,
    /// (b - a) x (c - a), pointing up.
    /// </summary>
    private static readonly Vector3[] Quad = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)];

    private static GameObject Ground(Vector3[] vertices, int[] triangles)
    {
        var ground = new GameObject("ground");
        ground.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        return ground;
    }

    [Theory]
    [InlineData(new[] { 0, 2, 1, 0, 3, 2 })]
    [InlineData(new[] { 0, 3, 1, 1, 3, 2 })]
    public void GroundFacingUpHoldsABall(int[] triangles)
    {
        Ground(Quad, triangles);
        // The two index lists split the square along different diagonals. At x = z = 1 the ball
        // lands right on the seam 0-2 of the first and inside a triangle of the second.
        var ball = Ball(new Vector3(1, 1, 1));
        Frames(90);
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "not a multiple of three")]
    [InlineData(new[] { 0, 1, 9 }, "index 9 is outside")]
    [InlineData(new[] { 0, -1, 2 }, "index -1 is outside")]
    public void BrokenMeshIsReportedAndCollidesWithNothing(int[] triangles, string reason)
    {
        Ground(Quad, triangles);
        var ball = Ball(new Vector3(1, 1, 1));
        Frames(60);
        Assert.Contains(LogLines.Messages(LogLevel.Error), l => l.Contains("ground") && l.Contains(reason));
        // With nothing to land on, a second of falling takes the ball to about y = -4.
        Assert.True(ball.transform.position.Y < -1);
    }

    [Fact]
    public void MeshOnADynamicBodyIsLeftOutWithAnError()
    {
        var go = new GameObject("rock");
        // Added before the mesh, so the object is already dynamic when the mesh arrives.
        go.AddComponent<Rigidbody>();
        go.AddComponent<MeshCollider>().SetMesh(Quad, [0, 2, 1]);
        Assert.Contains(LogLines.Messages(LogLevel.Error), l => l.Contains("rock") && l.Contains("dynamic"));
    }

    [Fact]
    public void MeshOfACubeIsSolidFromOutside()
    {
        var cube = new GameObject("cube");
        cube.transform.localScale = new Vector3(4, 1, 4);
        cube.AddComponent<MeshCollider>().sharedMesh = Primitives.Create(PrimitiveType.Cube);
        var ball = Ball(new Vector3(1, 1.5f, 1));
        Frames(90);
        // The cube's top is at y = 0.5, and the ball's centre rests about 0.2 above it.
        Assert.InRange(ball.transform.position.Y, 0.65f, 0.75f);
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        // From y = 5 down to the top face at 0.5.
        Assert.Equal(4.5f, hit.distance, 3);
    }
}
