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
        _pool.Warm(_template, 0, 20);
        Assert.Equal((0, 20), (Physics.BodyCount, Physics.KeptBodyCount));
        // One round out and back, so that the lists of drawn and simulated objects have grown to the crowd once.
        var round = Enumerable.Range(0, 20).Select(i => _pool.Take(_template, 0, new Vector3(i, 0, 0))!).ToList();
        Frames(2);
        round.ForEach(ball => _pool.Return(ball));
        Frames(1);

        for (var i = 0; i < 20; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var ball = _pool.Take(_template, 0, new Vector3(i, 5, 0));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"hand-out {i} allocated {allocated} bytes");
            Assert.NotNull(ball);
            Frames(1);
        }
        Assert.Equal((20, 0), (Physics.BodyCount, Physics.KeptBodyCount));
        Assert.Equal(20, _pool.Made);
    }
}
