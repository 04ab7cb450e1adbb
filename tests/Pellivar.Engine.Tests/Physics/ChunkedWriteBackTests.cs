using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Physics;

/// <summary>A crowd's poses written back in chunks on the step's threads come out as one thread writes them.</summary>
public sealed class ChunkedWriteBackTests : PhysicsTest
{
    private const int Crowd = PhysicsSystem.ChunkedFromDynamicBodies + 160;

    private sealed class Swing : MonoBehaviour
    {
        public override void Update() =>
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f * MathF.Sin(Time.time * 3f));
    }

    // Turns late, after the step has written its children: they are put back where their bodies are.
    private sealed class LateTurn : MonoBehaviour
    {
        public override void LateUpdate() => transform.Rotate(new Vector3(0, 0, 1.5f));
    }

    private sealed class Glide : MonoBehaviour
    {
        public override void FixedUpdate() => GetComponent<Rigidbody>()!.MovePosition(transform.position + new Vector3(0.002f, 0, 0));
    }

    // Measures, in the frame's updates, how far the object is shown from its body.
    private sealed class ShownAtBody : MonoBehaviour
    {
        public float Farthest;

        public override void Update() =>
            Farthest = MathF.Max(Farthest, Vector3.Distance(GetComponent<Rigidbody>()!.position, transform.position));
    }

    private sealed record Outcome(List<string> Poses, List<string> Reports, int DynamicBodies, float CarriedFarthest);

    private Outcome RunCrowd(PhysicsThreading threading) => RunCrowd(System, threading);

    private static Outcome RunCrowd(PhysicsSystem system, PhysicsThreading threading)
    {
        system.Threading = threading;
        var inner = new Vector3(8, 6, 1.2f);
        var course = Trough(inner, 0.5f);
        course.AddComponent<Swing>();
        var gate = Box(new Vector3(0, -1.5f, 0), new Vector3(7, 1, 1.2f), course.transform, "gate", trigger: true).AddComponent<Recorder>();
        var cup = Box(new Vector3(0, -2.6f, 0), new Vector3(8, 0.6f, 1.2f), null, "cup", trigger: true).AddComponent<Recorder>();

        // Parents held by the course, turned and scaled unevenly, one turning late; one more at the root.
        var held = new GameObject("held");
        held.transform.SetParent(course.transform, false);
        held.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        held.transform.localScale = new Vector3(1.5f, 0.75f, 2f);
        var turning = new GameObject("turning");
        turning.transform.SetParent(course.transform, false);
        turning.transform.localPosition = new Vector3(1, 0.5f, 0);
        turning.transform.localScale = new Vector3(0.5f, 2f, 1f);
        turning.AddComponent<LateTurn>();
        var loose = new GameObject("loose");
        loose.transform.position = new Vector3(0.3f, 0.2f, 0);
        loose.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        Transform?[] parents = [held.transform, null, turning.transform, loose.transform, held.transform, null];

        var balls = Pile(Crowd, inner);
        for (var i = 0; i < balls.Count; i++)
            if (parents[i * 7 / 3 % parents.Length] is { } parent) balls[i].transform.SetParent(parent);
        // A ball that carries another, and a kinematic body moved with MovePosition that carries a third.
        balls[Crowd - 10].transform.SetParent(null);
        balls[10].transform.SetParent(balls[Crowd - 10].transform);
        var carried = balls[10].AddComponent<ShownAtBody>();
        var glider = Ball(new Vector3(-3, 2.5f, 0), name: "glider");
        glider.GetComponent<Rigidbody>()!.isKinematic = true;
        glider.AddComponent<Glide>();
        balls[20].transform.SetParent(glider.transform);

        Frames(150);
        var poses = balls.Select(b => $"{b.name} {Bits(b.transform.localPosition)} {Bits(b.transform.localRotation)} {Bits(b.transform.position)}").ToList();
        return new Outcome(poses, [.. gate.Lines, .. cup.Lines], system.DynamicBodyCount, carried.Farthest);
    }

    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    private static string Bits(Quaternion q) => Bits(new Vector3(q.X, q.Y, q.Z)) + $"{BitConverter.SingleToInt32Bits(q.W):x8}";

    private void Restart()
    {
        EngineLoop.Initialize(Clock);
        EngineLoop.AddSystem(System = new PhysicsSystem());
    }

    [Fact]
    public void ChunksWriteTheSamePosesAndReportsAsOneThread()
    {
        var alone = RunCrowd(PhysicsThreading.SingleThreaded);
        Restart();
        var chunked = RunCrowd(PhysicsThreading.MultiThreaded);

        Assert.True(chunked.DynamicBodies >= PhysicsSystem.ChunkedFromDynamicBodies, $"only {chunked.DynamicBodies} dynamic bodies: the crowd was not written in chunks");
        Assert.Contains(alone.Reports, line => line.StartsWith("enter", StringComparison.Ordinal));
        Assert.Contains(alone.Reports, line => line.StartsWith("exit", StringComparison.Ordinal));
        Assert.Equal(alone.Reports, chunked.Reports);
        Assert.Equal(alone.Poses, chunked.Poses);
    }

    [Fact]
    public void EnginesSteppingCrowdsAtOnceEachEndAsOneThreadDoes()
    {
        // The worker pool is one for the process: engines that want it at the same time take turns.
        var alone = RunCrowd(PhysicsThreading.SingleThreaded);
        var outcomes = new Outcome?[3];
        var failures = new Exception?[3];
        var threads = Enumerable.Range(0, 3).Select(k => new Thread(() =>
        {
            failures[k] = Record.Exception(() =>
            {
                EngineLoop.Initialize(new ManualClock());
                var system = new PhysicsSystem();
                EngineLoop.AddSystem(system);
                try
                {
                    outcomes[k] = RunCrowd(system, PhysicsThreading.MultiThreaded);
                }
                finally
                {
                    EngineLoop.Shutdown();
                }
            });
        })).ToArray();
        // Started without this test's engine in their flow, which their own engines would otherwise end.
        using (ExecutionContext.SuppressFlow())
            foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        for (var k = 0; k < threads.Length; k++)
        {
            Assert.Null(failures[k]);
            Assert.Equal(alone.Reports, outcomes[k]!.Reports);
            Assert.Equal(alone.Poses, outcomes[k]!.Poses);
        }
    }

    [Fact]
    public void AfterChunkedStepsEveryBallIsShownWhereItsBodyIs()
    {
        var outcome = RunCrowd(PhysicsThreading.MultiThreaded);
        // Carried by a ball that comes later in the list, it is written once its carrier is.
        Assert.True(outcome.CarriedFarthest < 1e-4f, $"the carried ball was shown {outcome.CarriedFarthest} away from its body");
        foreach (var body in GameObject.FindObjectsOfType<Rigidbody>())
        {
            if (body.isKinematic) continue;
            Assert.True(Vector3.Distance(body.position, body.transform.position) < 1e-4f, $"{body.name} is drawn at {body.transform.position}, its body is at {body.position}");
            Assert.True(MathF.Abs(Quaternion.Dot(body.rotation, body.transform.rotation)) > 1f - 1e-5f, $"{body.name} is turned unlike its body");
        }
    }

    [Fact]
    public void GameCodeOffTheMainThreadIsStillRefused()
    {
        RunCrowd(PhysicsThreading.MultiThreaded);
        var ball = GameObject.FindObjectsOfType<Rigidbody>().First(b => !b.isKinematic).transform;
        Exception? moved = null;
        Exception? stepped = null;
        var other = new Thread(() =>
        {
            moved = Record.Exception(() => ball.position = Vector3.Zero);
            stepped = Record.Exception(System.FixedStep);
        });
        other.Start();
        other.Join();
        Assert.Contains("main thread", Assert.IsType<InvalidOperationException>(moved).Message);
        Assert.Contains("main thread", Assert.IsType<InvalidOperationException>(stepped).Message);
        Assert.NotEqual(Vector3.Zero, ball.position);
    }
}
