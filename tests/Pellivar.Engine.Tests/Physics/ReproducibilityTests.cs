/*
 * Runs one crowded, moving scene twice and demands exactly equal results, first with one thread
 * against many and then with unchanged settings. RunScene builds the scene, plays 240 frames and
 * returns the final ball positions. Restart must come between two runs, because it sets up the
 * engine loop again and gives it a new physics system.
 */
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

    // Switches a few balls off each half second and drops them in again from the top, as a pool hands balls out.
    private sealed class Recycler : MonoBehaviour
    {
        public List<GameObject> Balls = [];
        private int _frame;
        private int _next;

        public override void Update()
        {
            // Acts on frames 30, 60 and so on, so a run of 240 frames recycles eight batches of
            // four, the first 32 of the 120 balls.
            if (++_frame % 30 != 0) return;
            for (var k = 0; k < 4; k++)
            {
                var ball = Balls[_next++ % Balls.Count];
                ball.SetActive(false);
                // The four drop points are 0.6 apart, more than a ball's diameter of 0.4, so a
                // batch does not overlap itself.
                ball.transform.position = new Vector3(-1 + k * 0.6f, 2, 0);
                ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
                ball.SetActive(true);
            }
        }
    }

    private List<Vector3> RunScene(bool recycled = false)
    {
        var inner = new Vector3(4, 5, 1);
        var course = Trough(inner, 0.5f);
        course.AddComponent<Swing>();
        Box(new Vector3(0, 0, 0), new Vector3(2, 0.5f, 1), course.transform, "gate", trigger: true).AddComponent<Recorder>();
        var balls = Pile(120, inner);
        if (recycled) course.AddComponent<Recycler>().Balls = balls;
        Frames(240);
        var positions = balls.Select(b => b.transform.position).ToList();
        // The number of trigger reports travels as an extra vector, so a run that differs in
        // reports alone fails the same comparison.
        positions.Add(new Vector3(course.GetComponentInChildren<Recorder>()!.Lines.Count, 0, 0));
        return positions;
    }

    private void Restart()
    {
        EngineLoop.Initialize(Clock);
        // The field must point at the new system, since the tests set the threading mode through
        // it after a restart.
        EngineLoop.AddSystem(System = new PhysicsSystem());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneThreadAndManyGiveTheSamePositions(bool recycled)
    {
        System.Threading = PhysicsThreading.SingleThreaded;
        var alone = RunScene(recycled);
        Restart();
        System.Threading = PhysicsThreading.MultiThreaded;
        var threaded = RunScene(recycled);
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
