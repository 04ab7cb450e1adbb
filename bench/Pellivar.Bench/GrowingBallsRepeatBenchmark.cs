using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Pellivar.Bench;

/// <summary>
/// Whether a bare Jitter2 world in the deterministic solver mode, stepped on many threads, repeats
/// exactly while balls grow in place, as the engine's balls grow from nothing after a gate makes
/// them: 400 balls in a swinging box, a few taken out each step, a dozen dropped in again at one
/// spot every other step and grown over 30 steps by setting their sphere's radius and mass. Run
/// several times in this process, once with each grown shape that outgrew its box in the broad
/// phase put back in the tree at once (as the engine does) and once leaving it to the step; prints
/// how many different end states each gave. Options: [runs] [steps] [threads].
/// </summary>
public sealed class GrowingBallsRepeatBenchmark : IBenchmark
{
    private const int Balls = 400;
    private const int GrowSteps = 30;
    private const float Radius = 0.25f;
    private const float Half = 4.6f;
    private const float Step = 1f / 60f;

    public string Name => "physics-repeat";

    public string Description => "balls growing in place in a threaded bare Jitter2 world: does a run repeat, with and without putting outgrown shapes back in the tree at once";

    public void Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0]) : 8;
        var steps = args.Length > 1 ? int.Parse(args[1]) : 300;
        var threads = args.Length > 2 ? int.Parse(args[2]) : 8;
        JitterPool.Instance.ChangeThreadCount(threads);
        Console.WriteLine($"physics-repeat: {Balls} balls, {steps} steps, {runs} runs each, {threads} threads");
        foreach (var toldAtOnce in new[] { false, true })
        {
            var endings = Enumerable.Range(0, runs).Select(_ => EndState(steps, toldAtOnce)).Distinct().Count();
            Console.WriteLine($"  grown shapes {(toldAtOnce ? "that outgrew their box put back in the tree at once" : "left to the step")}: {endings} different end state(s) in {runs} runs");
        }
    }

    private static float SwingAngle(float time) => 0.35f * MathF.Sin(time * 1.3f);

    // A hash of every ball's pose and velocity after the last step.
    private static ulong EndState(int steps, bool toldAtOnce)
    {
        using var world = new World();
        world.AllowDeactivation = false;
        world.SolveMode = SolveMode.Deterministic;
        var box = world.CreateRigidBody();
        box.MotionType = MotionType.Kinematic;
        box.AffectedByGravity = false;
        void Wall(float x, float y, float z, float sx, float sy, float sz) =>
            box.AddShape(new TransformedShape(new BoxShape(new JVector(sx, sy, sz)), new JVector(x, y, z)), MassInertiaUpdateMode.Preserve);
        Wall(0, -0.25f, 0, 2 * Half + 1, 0.5f, 2 * Half + 1);
        Wall(-Half, 3, 0, 0.5f, 6, 2 * Half);
        Wall(Half, 3, 0, 0.5f, 6, 2 * Half);
        Wall(0, 3, -Half, 2 * Half, 6, 0.5f);
        Wall(0, 3, Half, 2 * Half, 6, 0.5f);

        var balls = new List<RigidBody>();
        var jitter = new Random(7);
        var perRow = (int)((2 * Half - 1.2f) / 0.55f);
        for (var i = 0; i < Balls; i++)
        {
            var ball = world.CreateRigidBody();
            var layer = i / (perRow * perRow);
            var k = i % (perRow * perRow);
            ball.Position = new JVector(-Half + 0.7f + k % perRow * 0.55f + (float)jitter.NextDouble() * 0.02f, 0.5f + layer * 0.55f, -Half + 0.7f + k / perRow * 0.55f);
            ball.AddShape(new SphereShape(Radius), MassInertiaUpdateMode.Preserve);
            ball.SetMassInertia(1f);
            balls.Add(ball);
        }

        var random = new Random(11);
        var taken = new Stack<RigidBody>();
        var growing = new List<(RigidBody Ball, int Age)>();
        for (var s = 0; s < steps; s++)
        {
            for (var r = 0; r < 6; r++)
            {
                var ball = balls[random.Next(balls.Count)];
                if (ball.MotionType != MotionType.Dynamic || ball.Shapes.Count == 0) continue;
                ball.RemoveShape(ball.Shapes[0]);
                ball.MotionType = MotionType.Static;
                taken.Push(ball);
            }
            if (s % 2 == 0 && taken.Count > 20)
            {
                var at = new JVector((float)random.NextDouble() * Half - Half / 2, 2.5f, (float)random.NextDouble() * Half - Half / 2);
                for (var r = 0; r < 12 && taken.Count > 0; r++)
                {
                    var ball = taken.Pop();
                    ball.AddShape(new SphereShape(1e-4f), MassInertiaUpdateMode.Preserve);
                    ball.MotionType = MotionType.Dynamic;
                    ball.SetMassInertia(1f);
                    ball.Position = at + new JVector((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * 0.1f;
                    ball.Velocity = new JVector(0, -1, 0);
                    growing.Add((ball, 0));
                }
            }
            for (var g = growing.Count - 1; g >= 0; g--)
            {
                var (ball, age) = growing[g];
                if (ball.Shapes.Count == 0 || ball.Shapes[0] is not SphereShape sphere)
                {
                    growing.RemoveAt(g);
                    continue;
                }
                sphere.Radius = MathF.Max(Radius * ++age / GrowSteps, 1e-4f);
                sphere.UpdateWorldBoundingBox(0);
                if (toldAtOnce && !world.DynamicTree.Nodes[((IDynamicTreeProxy)sphere).NodePtr].ExpandedBox.Contains(sphere.WorldBoundingBox))
                    world.DynamicTree.Update(sphere, 0f);
                ball.SetMassInertia(1f);
                if (age >= GrowSteps) growing.RemoveAt(g);
                else growing[g] = (ball, age);
            }
            // The box swings about its long axis, as a course turns under its crowd.
            box.AngularVelocity = new JVector(0, 0, (SwingAngle((s + 1) * Step) - SwingAngle(s * Step)) / Step);
            world.Step(Step, true);
        }

        var hash = 14695981039346656037UL;
        void Mix(float f) => hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        foreach (var ball in balls)
        {
            Mix(ball.Position.X); Mix(ball.Position.Y); Mix(ball.Position.Z);
            Mix(ball.Velocity.X); Mix(ball.Velocity.Y); Mix(ball.Velocity.Z);
        }
        return hash;
    }
}
