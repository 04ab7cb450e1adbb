using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Engine.Tests.Physics;

public sealed class ReproducibilityTests : PhysicsTest
{
    private sealed class Swing : MonoBehaviour
    {
        public override void Update() =>
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f * MathF.Sin(Timing.Time.time * 3f));
    }

    private List<Vector3> RunScene()
    {
        var inner = new Vector3(4, 5, 1);
        var course = Trough(inner, 0.5f);
        course.AddComponent<Swing>();
        Box(new Vector3(0, 0, 0), new Vector3(2, 0.5f, 1), course.transform, "gate", trigger: true).AddComponent<Recorder>();
        var balls = Pile(120, inner);
        Frames(240);
        var positions = balls.Select(b => b.transform.position).ToList();
        positions.Add(new Vector3(course.GetComponentInChildren<Recorder>()!.Lines.Count, 0, 0));
        return positions;
    }

    private void Restart()
    {
        EngineLoop.Initialize(Clock);
        EngineLoop.AddSystem(System = new PhysicsSystem());
    }

    [Fact]
    public void OneThreadAndManyGiveTheSamePositions()
    {
        System.Threading = PhysicsThreading.SingleThreaded;
        var alone = RunScene();
        Restart();
        System.Threading = PhysicsThreading.MultiThreaded;
        var threaded = RunScene();
        Assert.Equal(alone, threaded);
    }

    [Fact]
    public void SameSceneTwiceGivesTheSamePositions()
    {
        var first = RunScene();
        Restart();
        var second = RunScene();
        Assert.Equal(first, second);
    }
}
