/*
 * Exercises the ball pool with a template loaded from the game's resources and physics switched
 * on. Warm makes balls ahead of need, Take hands one out at a position, and Return keeps it
 * together with its physics body for the next Take. The tests follow a ball through that cycle and
 * check allocation, body counts, size on reuse and when a life handle stops being current.
 */
using System.Numerics;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Game.Gameplay;

namespace Pellivar.Game.Tests.Gameplay;

/// <summary>The gates' pool with the shipped ball template and real physics.</summary>
public sealed class BallPoolTests : EngineTest
{
    private readonly GameObject _template;
    private readonly BallPool _pool = new(100);

    public BallPoolTests() : base(physics: true)
    {
        RenderingAssets.Register();
        _template = Resources.Load<GameObject>("Templates/Balls/Ball1")!;
    }

    private static PhysicsSystem Physics => EngineLoop.GetSystem<PhysicsSystem>()!;

    [Fact]
    public void AWarmPoolHandsOutItsBallsOnTheirKeptBodiesWithoutAllocating()
    {
        // Warming puts no body into the simulation: all 20 are counted as kept and none as active.
        _pool.Warm(_template, 0, 20);
        Assert.Equal((0, 20), (Physics.BodyCount, Physics.KeptBodyCount));
        // One round out and back, so that the lists of drawn and simulated objects have grown to the crowd once.
        var round = Enumerable.Range(0, 20).Select(i => _pool.Take(_template, 0, new Vector3(i, 0, 0))!).ToList();
        Frames(2);
        round.ForEach(ball => _pool.Return(ball));
        Frames(1);

        for (var i = 0; i < 20; i++)
        {
            // Only Take lies between the two readings; the frame and the assertion message may
            // allocate without spoiling the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var ball = _pool.Take(_template, 0, new Vector3(i, 5, 0));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"hand-out {i} allocated {allocated} bytes");
            Assert.NotNull(ball);
            Frames(1);
        }
        Assert.Equal((20, 0), (Physics.BodyCount, Physics.KeptBodyCount));
        // Still 20 after two rounds of 20 hand-outs, so the second round was served from returned
        // balls and made no new ones.
        Assert.Equal(20, _pool.Made);
    }

    [Fact]
    public void AKeptBallIsHandedOutAtTheTemplatesScaleAndCollidesAtItsFullSizeFromTheNextStep()
    {
        _pool.Warm(_template, 0, 1);
        var ball = _pool.Take(_template, 0, new Vector3(0, 10, 0))!;
        Assert.Equal(_template.transform.localScale, ball.transform.localScale);

        Frames(1);
        // The collider's radius is in local units, so the world scale is applied to get the size
        // the ray should meet.
        var radius = ball.GetComponentInChildren<SphereCollider>()!.radius * ball.transform.lossyScale.X;
        // Read after the frame, because physics may already have moved the ball from where it was
        // taken. The ray runs at 0.9 of the radius above the centre, so a collider still
        // noticeably smaller than the ball would be missed.
        var at = ball.transform.position;
        // Just inside its full radius, from the side: the point it went in as has grown to the ball.
        Assert.True(Pellivar.Engine.Physics.Physics.Raycast(at + new Vector3(-5, radius * 0.9f, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Equal(ball, hit.collider!.gameObject);
    }

    [Fact]
    public void ABallsLifeEndsWhenItIsTakenAgainNotWhenItIsKept()
    {
        var ball = _pool.Take(_template, 0, Vector3.Zero)!;
        var first = _pool.LifeOf(ball);
        var other = new BallPool(10);
        Assert.True(_pool.IsCurrent(first));
        // A life belongs to the pool that issued it; another pool does not accept it.
        Assert.False(other.IsCurrent(first));

        _pool.Return(ball);
        // Returning alone does not end a life. The next Take of the same object does, so a holder
        // of the old handle can tell that the ball has been given out anew.
        Assert.True(_pool.IsCurrent(first));
        Assert.Same(ball, _pool.Take(_template, 0, Vector3.Zero));
        Assert.False(_pool.IsCurrent(first));
        Assert.True(_pool.IsCurrent(_pool.LifeOf(ball)));

        var stranger = new GameObject("not the pool's");
        // An object the pool did not make still gets a handle, and that handle counts as current.
        Assert.True(_pool.IsCurrent(_pool.LifeOf(stranger)));
    }
}
