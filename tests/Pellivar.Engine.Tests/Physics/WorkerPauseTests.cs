using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Pellivar.Engine.Tests.Physics;

/// <summary>
/// The simulation's workers stay awake from a threaded step through the passes after it, and wait
/// paused while the frame draws. They are one pool for the process, so these tests run alone.
/// </summary>
[Collection(SharedWorkersCollection.Name)]
public sealed class WorkerPauseTests : PhysicsTest
{
    private sealed class PoolWatch : MonoBehaviour
    {
        public int AwakeInUpdates;

        public override void Update()
        {
            if (!JitterPool.Instance.IsPaused) AwakeInUpdates++;
        }
    }

    [Fact]
    public void WorkersAwakeForTheFramesPassesArePausedBeforeItDraws()
    {
        System.Threading = PhysicsThreading.MultiThreaded;
        var inner = new Vector3(8, 6, 1.2f);
        Trough(inner, 0.5f);
        Pile(PhysicsSystem.ChunkedFromDynamicBodies + 40, inner);
        var watch = new GameObject("watch").AddComponent<PoolWatch>();

        for (var frame = 0; frame < 5; frame++)
        {
            Frames(1);
            Assert.True(JitterPool.Instance.IsPaused, $"the workers were left awake after frame {frame}");
        }
        Assert.Equal(5, watch.AwakeInUpdates);
    }

    [Fact]
    public void AnEngineEndedAfterAThreadedStepLeavesTheWorkersPaused()
    {
        System.Threading = PhysicsThreading.MultiThreaded;
        Ball(Vector3.Zero);
        System.FixedStep();
        Assert.False(JitterPool.Instance.IsPaused);

        EngineLoop.Shutdown();
        Assert.True(JitterPool.Instance.IsPaused);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedWorkersCollection
{
    public const string Name = "shared workers";
}
