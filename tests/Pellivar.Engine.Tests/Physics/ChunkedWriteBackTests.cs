using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Timing;
using PhysicsQueries = Pellivar.Engine.Physics.Physics;

namespace Pellivar.Engine.Tests.Physics;

/// <summary>A crowd followed, written back and put back in chunks on the step's threads comes out as one thread does it.</summary>
public sealed class ChunkedWriteBackTests : PhysicsTest
{
    // Big enough that every pass over the crowd, the light ones too, runs in chunks.
    private const int Crowd = PhysicsSystem.LightPassesChunkedFromDynamicBodies + 160;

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

    // What game code does to a crowd between steps: pushes, moves, teleports, and balls grown from nothing as the gates make them.
    private sealed class Meddle : MonoBehaviour
    {
        public List<GameObject> Balls = [];
        public Transform Held = null!;
        public Transform Loose = null!;
        public bool Done;
        private int _steps;
        private int _frames;

        private Rigidbody Body(int i) => Balls[i].GetComponent<Rigidbody>()!;

        public override void FixedUpdate()
        {
            if (Done) return;
            _steps++;
            Body(30).AddForce(new Vector3(0, 12, 0));
            if (_steps % 40 == 0) Body(31).AddForce(new Vector3(0.5f, 1, 0), ForceMode.Impulse);
            if (_steps % 25 == 0) Body(32).velocity = new Vector3(-1, 2, 0);
            if (_steps % 15 == 0) Body(33).MovePosition(Body(33).position + new Vector3(0.05f, 0.1f, 0));
            if (_steps % 35 == 0) Body(34).MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steps * 0.1f));
            if (_steps % 30 == 0) Balls[43].transform.position = new Vector3(1, 2.5f, 0);
            // Scaled before the step, when the bodies under it have already been put back.
            Loose.localScale = Vector3.One * (1 + 0.3f * MathF.Sin(_steps * 0.05f));
        }

        public override void Update()
        {
            if (Done) return;
            _frames++;
            if (_frames % 20 == 7)
            {
                Balls[40].transform.position = new Vector3(-2 + _frames % 7 * 0.5f, 2, 0);
                Balls[41].transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _frames * 0.05f);
                Balls[42].transform.localPosition += new Vector3(0, 0.3f, 0);
            }
            // Grown from nothing over half a second, again and again, some under the parents.
            for (var i = 50; i < 56; i++) Balls[i].transform.localScale = Vector3.One * MathF.Min(1, (_frames + 7 * i) % 45 / 30f);
            Balls[60].transform.localScale = new Vector3(1, 1, 1 + 0.5f * MathF.Sin(_frames * 0.1f));
            Held.localScale = new Vector3(1.5f, 0.75f, 2f + 0.3f * MathF.Sin(_frames * 0.07f));
        }
    }

    // Measures, in the frame's updates, how far the object is shown from its body.
    private sealed class ShownAtBody : MonoBehaviour
    {
        public float Farthest;

        public override void Update() =>
            Farthest = MathF.Max(Farthest, Vector3.Distance(GetComponent<Rigidbody>()!.position, transform.position));
    }

    private sealed record Outcome(List<string> Poses, List<string> Reports, int DynamicBodies, float CarriedFarthest, Meddle Meddling);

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
        var meddling = new GameObject("meddling").AddComponent<Meddle>();
        meddling.Balls = balls;
        meddling.Held = held.transform;
        meddling.Loose = loose.transform;

        // Later frames step twice, the second time with the workers still awake from the first.
        Frames(90);
        Frames(30, 2 * Frame);
        var poses = balls.Select(b => $"{b.name} {Bits(b.transform.localPosition)} {Bits(b.transform.localRotation)} {Bits(b.transform.position)}").ToList();
        return new Outcome(poses, [.. gate.Lines, .. cup.Lines], system.DynamicBodyCount, carried.Farthest, meddling);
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

        Assert.True(chunked.DynamicBodies >= PhysicsSystem.LightPassesChunkedFromDynamicBodies, $"only {chunked.DynamicBodies} dynamic bodies: the crowd was not looked at and written in chunks");
        Assert.Contains(alone.Reports, line => line.StartsWith("enter", StringComparison.Ordinal));
        Assert.Contains(alone.Reports, line => line.StartsWith("exit", StringComparison.Ordinal));
        Assert.Equal(alone.Reports, chunked.Reports);
        Assert.Equal(alone.Poses, chunked.Poses);
    }

    // A surface whose shapes are built anew whenever it is scaled: the simulation orders its contacts by the order shapes were built in.
    private sealed class Breathe : MonoBehaviour
    {
        private int _steps;

        public override void FixedUpdate() => transform.localScale = new Vector3(1 + 0.02f * (++_steps / 5 % 2), 1, 1);
    }

    private List<string> RunPlates(PhysicsThreading threading)
    {
        System.Threading = threading;
        var inner = new Vector3(8, 6, 1.2f);
        Trough(inner, 0.5f, kinematic: false);
        void Plate(float x)
        {
            var plate = new GameObject("plate");
            plate.transform.position = new Vector3(x, -inner.Y / 2 + 0.3f, 0);
            plate.AddComponent<MeshCollider>().SetMesh([new(-2, 0, -1), new(2, 0, -1), new(2, 0, 1), new(-2, 0, 1)], [0, 2, 1, 0, 3, 2]);
            plate.AddComponent<Breathe>();
        }
        // At both ends of the list of bodies, so that the steps' chunks set them apart.
        Plate(-2);
        var balls = Pile(Crowd, inner);
        Plate(2);
        // Two steps a frame: the second looks at the crowd in chunks.
        Frames(60, 2 * Frame);
        return balls.Select(b => $"{b.name} {Bits(b.transform.position)} {Bits(b.transform.rotation)}").ToList();
    }

    [Fact]
    public void SurfacesRebuiltInOneStepAreRebuiltInListOrder()
    {
        var alone = RunPlates(PhysicsThreading.SingleThreaded);
        Restart();
        Assert.Equal(alone, RunPlates(PhysicsThreading.MultiThreaded));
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

    [Theory]
    [InlineData(PhysicsThreading.SingleThreaded)]
    [InlineData(PhysicsThreading.MultiThreaded)]
    public void BallsAndParentsScaledBeforeOrAfterTheStepAreFitted(PhysicsThreading threading)
    {
        var meddling = RunCrowd(threading).Meddling;
        // The last scales were set in the frame's fixed updates and updates, before and after its step; the parents go on turning.
        meddling.Done = true;
        Frames(1);
        var scaled = meddling.Balls.Where((ball, i) => i is >= 50 and < 56 or 60 || ball.transform.parent == meddling.Held || ball.transform.parent == meddling.Loose).ToList();
        Assert.Contains(scaled, ball => ball.transform.lossyScale.X is > 0 and < 1);
        foreach (var ball in scaled)
        {
            var scale = ball.transform.lossyScale;
            var radius = MathF.Max(0.2f * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);
            Assert.True(MathF.Abs(FittedRadius(ball) - radius) < 1e-3f, $"{ball.name} of scale {scale} is fitted to {FittedRadius(ball)}, not {radius}");
        }
    }

    // How far from its centre a short ray along x meets the ball: the radius its collider was fitted to (a long ray meets it less exactly).
    private static float FittedRadius(GameObject ball)
    {
        var centre = ball.GetComponent<Rigidbody>()!.position;
        var hit = PhysicsQueries.RaycastAll(new Ray(centre - new Vector3(1, 0, 0), Vector3.UnitX)).First(h => h.collider.gameObject == ball);
        return Vector3.Distance(hit.point, centre);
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
