/*
 * Times the same swinging pile of balls twice, through the engine's PhysicsSystem and through a
 * Jitter2 world built by hand, and prints one table row per ball count and threading. RunEngine
 * and RunBare share InnerFor, TroughWalls, PilePositions and CourseAngle, so a change to the scene
 * reaches both sides and the ratio stays meaningful. Each builds its scene, runs the warm-up
 * steps, measures the rest and returns a Figures. Run picks the better of two attempts per side
 * and compares the engine's end positions between the two threadings, which needs the
 * single-threaded pass to come first.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Timing;
using JitterWorld = Jitter2.World;

namespace Pellivar.Bench;

/// <summary>
/// A pile of balls (radius 0.2) in a trough that swings 30 degrees either way every 2 s, walls
/// 0.5 thick: milliseconds per physics step through the engine and through a bare Jitter2 world
/// holding the same bodies in the same solver mode (deterministic) and threading, their ratio
/// (target at most 1.15), and managed bytes per steady-state step of the engine's own code
/// (target 0) apart from Jitter2's own; also the engine's step with 20 trigger gates on the
/// course, and the bare world in the regular solver mode for comparison. Each on one thread and
/// on many, with a check whether the two threadings end with the same positions.
/// Options: [steps] [threads] [ball counts...].
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const float Radius = 0.2f;
    private const float Wall = 0.5f;
    private const float Step = 1f / 60f;
    /// <summary>
    /// 120 steps of 1/60 s are 2 s, one full swing of the course, so the pile has fallen and been
    /// tipped both ways before measuring starts.
    /// </summary>
    private const int WarmUpSteps = 120;

    public string Name => "physics";

    public string Description => "250 to 4,000 balls on a turning course: engine against bare Jitter2, one thread and many, ms and bytes per step";

    /// <summary>
    /// Drives the engine's course by setting its rotation from game time each frame; the bare world
    /// has no such component and is given an angular velocity instead.
    /// </summary>
    private sealed class Swing : MonoBehaviour
    {
        public override void Update() => transform.rotation = CourseRotation(Time.time);
    }

    /// <summary>
    /// The sine has a period of 2 s and an amplitude of pi/6, so the angle is 0 at the start, 30
    /// degrees at 0.5 s, 0 at 1 s and -30 degrees at 1.5 s.
    /// </summary>
    private static float CourseAngle(float time) => MathF.PI / 6 * MathF.Sin(MathF.PI * time);

    private static Quaternion CourseRotation(float time) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, CourseAngle(time));

    public void Run(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0]) : 200;
        var threads = args.Length > 1 ? int.Parse(args[1]) : 8;
        // Arguments from the third on replace the whole default list, so "200 8 500" measures 500
        // balls only.
        int[] counts = args.Length > 2 ? [.. args[2..].Select(int.Parse)] : [250, 500, 1_000, 2_000, 4_000];
        // The pool is one instance for the whole process, so engine and bare world get the same
        // number of threads; the single-threaded rows are chosen per run instead.
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);

        Console.WriteLine($"physics: balls r {Radius} in a swinging trough, walls {Wall}, {WarmUpSteps} warm-up steps, then {steps} measured; medians; many = {threads} threads");
        Console.WriteLine();
        Console.WriteLine("| balls | threads | engine ms | of which in Jitter2 | bare Jitter2 ms, same mode | ratio | bare Jitter2 ms, regular solver | engine ms with 20 gates | of which trigger tests | own bytes/step, median (whole run) | Jitter2 bytes/step (in engine) | bare Jitter2 bytes/step | one thread and many agree |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var count in counts)
        {
            // End positions of the single-threaded engine run for this ball count, kept as the
            // reference for the many-threads row.
            List<Vector3>? alone = null;
            foreach (var multiThreaded in new[] { false, true })
            {
                // Alternate the two sides and keep each side's best median: the machines are noisy.
                var engine = RunEngine(count, steps, multiThreaded, 0, out var positions);
                var bare = RunBare(count, steps, multiThreaded, Jitter2.SolveMode.Deterministic);
                var engineAgain = RunEngine(count, steps, multiThreaded, 0, out _);
                var bareAgain = RunBare(count, steps, multiThreaded, Jitter2.SolveMode.Deterministic);
                // The whole record of the faster attempt is kept, so the times and bytes in a row
                // belong to one run and are not mixed from two.
                if (engineAgain.Milliseconds < engine.Milliseconds) engine = engineAgain;
                if (bareAgain.Milliseconds < bare.Milliseconds) bare = bareAgain;
                var regular = RunBare(count, steps, multiThreaded, Jitter2.SolveMode.Regular);
                var gated = RunEngine(count, steps, multiThreaded, 20, out _);
                // Filled in the first pass, where threading is off, and left alone in the second;
                // swapping the order of the loop would make the comparison below test a run
                // against itself.
                alone ??= positions;
                // The comparison is exact, float by float and in ball order, with no tolerance: a
                // difference in the last bit of one coordinate gives "no".
                var agree = multiThreaded ? (positions.SequenceEqual(alone) ? "yes" : "no") : "";
                Console.WriteLine($"| {count:N0} | {(multiThreaded ? "many" : "one")} | {engine.Milliseconds:0.00} | {engine.JitterMilliseconds:0.00} | {bare.Milliseconds:0.00} | {engine.Milliseconds / bare.Milliseconds:0.00} | {regular.Milliseconds:0.00} | {gated.Milliseconds:0.00} ({gated.JitterMilliseconds:0.00} in Jitter2) | {gated.TriggerMilliseconds:0.00} | {engine.OwnBytes:0} ({engine.OwnBytesTotal:N0}) | {engine.JitterBytes:0.0} | {bare.JitterBytes:0.0} | {agree} |");
            }
        }
        Console.WriteLine();
        Console.WriteLine("engine ms: the physics system's whole step (following transforms, the simulation, writing poses, trigger tests);");
        Console.WriteLine("allocation is counted on the stepping thread, so worker threads of the multi-threaded step are not included;");
        Console.WriteLine("the engine's own bytes over a whole run are one-off growth of its pair tables as the pile finds new contacts.");
    }

    /// <summary>
    /// Times and OwnBytes are medians over the measured steps, OwnBytesTotal is a sum and
    /// JitterBytes a mean. One-off allocations vanish from a median, so the sum is what shows them.
    /// </summary>
    private readonly record struct Figures(double Milliseconds, double JitterMilliseconds, double TriggerMilliseconds, double OwnBytes, long OwnBytesTotal, double JitterBytes);

    /// <summary>
    /// Sizes the trough to the pile with a fixed 10 by 4 floor. Spacing 0.44 gives 22 * 9 = 198
    /// balls a layer, so 250 balls round up to 2 layers and a height of 2 * 0.44 * 2 + 1 = 2.76,
    /// about twice the pile, which leaves room when the course tips.
    /// </summary>
    private static Vector3 InnerFor(int count)
    {
        var spacing = Radius * 2.2f;
        var perLayer = (int)(10f / spacing) * (int)(4f / spacing);
        var layers = (count + perLayer - 1) / perLayer;
        return new Vector3(10f, layers * spacing * 2 + 1, 4f);
    }

    /// <summary>
    /// Fills the trough from the floor up, row by row. Neighbours are 2.2 radii apart, so balls
    /// start with a gap of 0.04 and do not overlap. With 198 a layer, ball 200 is in layer 1 at
    /// place 2, the third ball of the first row. The spacing has to match InnerFor, or the layers
    /// no longer fit the height computed there.
    /// </summary>
    private static IEnumerable<Vector3> PilePositions(int count, Vector3 inner)
    {
        var spacing = Radius * 2.2f;
        var perRow = (int)(inner.X / spacing);
        var perLayer = perRow * (int)(inner.Z / spacing);
        for (var i = 0; i < count; i++)
        {
            var layer = i / perLayer;
            var inLayer = i % perLayer;
            yield return new Vector3(
                -inner.X / 2 + spacing * (inLayer % perRow + 0.5f),
                -inner.Y / 2 + spacing * (layer + 0.5f),
                -inner.Z / 2 + spacing * (inLayer / perRow + 0.5f));
        }
    }

    // Floor and four walls of a trough around the origin: centre and size of each.
    private static IEnumerable<(Vector3 Center, Vector3 Size)> TroughWalls(Vector3 inner)
    {
        // Each wall is pushed out by half its thickness so that its inner face lies on the edge of
        // the inner box: with h.X = 5 the left wall is centred at -5.25 and spans -5.5 to -5. The
        // floor and the two X walls are longer by two thicknesses to close the corners, and the
        // top stays open.
        var h = inner / 2;
        yield return (new Vector3(0, -h.Y - Wall / 2, 0), new Vector3(inner.X + 2 * Wall, Wall, inner.Z + 2 * Wall));
        yield return (new Vector3(-h.X - Wall / 2, 0, 0), new Vector3(Wall, inner.Y, inner.Z + 2 * Wall));
        yield return (new Vector3(h.X + Wall / 2, 0, 0), new Vector3(Wall, inner.Y, inner.Z + 2 * Wall));
        yield return (new Vector3(0, 0, -h.Z - Wall / 2), new Vector3(inner.X, inner.Y, Wall));
        yield return (new Vector3(0, 0, h.Z + Wall / 2), new Vector3(inner.X, inner.Y, Wall));
    }

    /// <summary>
    /// Builds the scene from game objects and reads the costs the physics system reports about
    /// itself, rather than timing from outside. The engine loop is static, so runs must follow one
    /// another, each with its own Initialize and Shutdown.
    /// </summary>
    private static Figures RunEngine(int count, int steps, bool multiThreaded, int gates, out List<Vector3> positions)
    {
        EngineLoop.Initialize(new ManualClock());
        try
        {
            var system = new PhysicsSystem();
            EngineLoop.AddSystem(system);
            system.Threading = multiThreaded ? PhysicsThreading.MultiThreaded : PhysicsThreading.SingleThreaded;
            var inner = InnerFor(count);
            var course = new GameObject("course");
            course.AddComponent<Rigidbody>().isKinematic = true;
            course.AddComponent<Swing>();
            foreach (var (center, size) in TroughWalls(inner))
            {
                var wall = new GameObject("wall");
                wall.transform.SetParent(course.transform, false);
                wall.transform.localPosition = center;
                wall.AddComponent<BoxCollider>().size = size;
            }
            // Gates: triggers across the trough in rows, as a level lays them out.
            for (var g = 0; g < gates; g++)
            {
                var gate = new GameObject("gate");
                gate.transform.SetParent(course.transform, false);
                // Five columns and four rows, so 20 gates fill the grid. Gate 7 is in column 2 and
                // row 1: x = -5 + 2.5 * 2 = 0, and y is one and a half quarters of the height
                // above the floor. A gate is a sixth of the width in a column of a fifth, which
                // leaves gaps for balls to pass between.
                gate.transform.localPosition = new Vector3(-inner.X / 2 + (g % 5 + 0.5f) * inner.X / 5, -inner.Y / 2 + (g / 5 + 0.5f) * inner.Y / 4, 0);
                var box = gate.AddComponent<BoxCollider>();
                box.size = new Vector3(inner.X / 6, 0.3f, inner.Z);
                box.isTrigger = true;
            }
            var balls = new List<GameObject>();
            foreach (var p in PilePositions(count, inner))
            {
                var ball = new GameObject("ball") { tag = "Ball" };
                ball.transform.position = p;
                ball.AddComponent<SphereCollider>().radius = Radius;
                ball.AddComponent<Rigidbody>();
                balls.Add(ball);
            }

            // Same number of warm-up steps as the bare run, so both sides are measured over the
            // same stretch of the swing.
            EngineLoop.Run(WarmUpSteps, Step);
            var ms = new double[steps];
            var inside = new double[steps];
            var triggers = new double[steps];
            var own = new long[steps];
            var jitter = new long[steps];
            for (var i = 0; i < steps; i++)
            {
                EngineLoop.Step(Step);
                // LastStep describes the latest step only, so it has to be read before the next
                // one runs.
                var cost = system.LastStep;
                ms[i] = cost.Milliseconds;
                inside[i] = cost.SimulationMilliseconds;
                triggers[i] = cost.TriggerMilliseconds;
                own[i] = cost.OwnBytes;
                jitter[i] = cost.SimulationBytes;
            }
            // Taken in creation order after the last step, which lets two runs be compared ball by
            // ball.
            positions = [.. balls.Select(b => b.transform.position)];
            return new Figures(Statistics.Median(ms), Statistics.Median(inside), Statistics.Median(triggers), Statistics.Median(own.Select(b => (double)b)), own.Sum(), jitter.Average());
        }
        finally
        {
            EngineLoop.Shutdown();
        }
    }

    /// <summary>
    /// Builds the same bodies directly in Jitter2, without game objects, so its time is the floor
    /// against which the engine's overhead is judged.
    /// </summary>
    private static Figures RunBare(int count, int steps, bool multiThreaded, Jitter2.SolveMode mode)
    {
        using var world = new JitterWorld();
        world.AllowDeactivation = false;
        world.SolveMode = mode;
        var inner = InnerFor(count);
        var course = world.CreateRigidBody();
        course.MotionType = MotionType.Kinematic;
        course.AffectedByGravity = false;
        foreach (var (center, size) in TroughWalls(inner))
            course.AddShape(new TransformedShape(new BoxShape(new JVector(size.X, size.Y, size.Z)), new JVector(center.X, center.Y, center.Z)), MassInertiaUpdateMode.Preserve);
        // The same damping the engine gives a body with no drag and the default angular drag.
        var angularDamping = 0.05f * Step / (1 + 0.05f * Step);
        foreach (var p in PilePositions(count, inner))
        {
            var ball = world.CreateRigidBody();
            ball.Position = new JVector(p.X, p.Y, p.Z);
            // Preserve leaves the mass alone while the shape is added; SetMassInertia then derives
            // the inertia from the shape for a mass of 1, so it has to come after AddShape.
            ball.AddShape(new SphereShape(Radius), MassInertiaUpdateMode.Preserve);
            ball.SetMassInertia(1f);
            ball.Damping = (0f, angularDamping);
        }

        // Captured by StepOnce and carried from the warm-up into the measured steps, so the swing
        // goes on without a jump.
        var time = 0f;
        void StepOnce()
        {
            // The course turns at the rate that carries it to the next frame's angle, as the engine drives it.
            var next = CourseAngle(time + Step);
            var now = CourseAngle(time);
            // A kinematic body moves by its velocity, so the angle difference is divided by the
            // step. At time 0 the next angle is about 0.0274 rad, which gives about 1.64 rad/s.
            course.AngularVelocity = new JVector(0, 0, (next - now) / Step);
            world.Step(Step, multiThreaded);
            time += Step;
        }

        for (var i = 0; i < WarmUpSteps; i++) StepOnce();
        var ms = new double[steps];
        var bytes = new long[steps];
        for (var i = 0; i < steps; i++)
        {
            // The byte counter is read outside the timed stretch, before the first timestamp and
            // after the elapsed time is taken, so reading it does not add to the milliseconds.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            StepOnce();
            ms[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        // There is no engine layer here, so the step time stands in both time fields and the
        // trigger and own-bytes figures are 0.
        return new Figures(Statistics.Median(ms), Statistics.Median(ms), 0, 0, 0, bytes.Average());
    }
}
