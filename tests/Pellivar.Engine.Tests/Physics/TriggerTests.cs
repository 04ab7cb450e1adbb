using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Both shapes reach 0.5 above and below their centre, so a ball falling down the y axis
    /// overlaps either one at the same heights. Overlaps repeats these sizes as numbers, so a
    /// change here must be made there too.
    /// </summary>
    private static GameObject Gate(bool sphere, Vector3 position, string name = "gate")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (sphere)
        {
            var s = go.AddComponent<SphereCollider>();
            s.radius = 0.5f;
            s.isTrigger = true;
        }
        else
        {
            var b = go.AddComponent<BoxCollider>();
            b.size = new Vector3(2, 1, 2);
            b.isTrigger = true;
        }
        return go;
    }

    /// <summary>
    /// Overrides the enter report and nothing else, which makes it a listener that does not hear
    /// stays.
    /// </summary>
    private sealed class EnterOnly : MonoBehaviour
    {
        public int Entered;

        public override void OnTriggerEnter(Collider other) => Entered++;
    }

    [Fact]
    public void AStayIsReportedToWhicheverSideHearsStaysAndNoOtherReportIsLost()
    {
        // Stays are skipped only where no one listens for them.
        var gate = Gate(false, Vector3.Zero).AddComponent<EnterOnly>();
        var ball = Ball(new Vector3(0, 0.2f, 0));
        // Without gravity the ball hangs inside the gate, so the overlap lasts for the whole test.
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        var ballLog = ball.AddComponent<Recorder>();
        Frames(10);

        Assert.Equal(1, gate.Entered);
        Assert.Equal(1, ballLog.CountOf("enter"));
        // Ten steps give one enter and at most nine stays, so the bound allows one to be missing.
        Assert.True(ballLog.CountOf("stay") >= 8, string.Join(", ", ballLog.Lines));
    }

    [Fact]
    public void AListenerForStaysAddedOrRemovedLaterIsHeardFromTheNextStep()
    {
        Gate(false, Vector3.Zero).AddComponent<EnterOnly>();
        var ball = Ball(new Vector3(0, 0.2f, 0));
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        Frames(5);

        // The overlap is already five steps old and its enter has passed, so stays are what this
        // listener can still hear.
        var ballLog = ball.AddComponent<Recorder>();
        Frames(5);
        Assert.True(ballLog.CountOf("stay") >= 4, string.Join(", ", ballLog.Lines));

        EngineObject.Destroy(ballLog);
        var later = ball.AddComponent<EnterOnly>();
        // Two frames let the removal take effect before the count is taken. The list can still be
        // read after that, and it must not grow.
        Frames(2);
        var heard = ballLog.CountOf("stay");
        Frames(5);
        Assert.Equal(heard, ballLog.CountOf("stay"));
        // This listener was added during a running overlap, so it hears no enter: a change of
        // listeners does not begin the overlap anew.
        Assert.Equal(0, later.Entered);
    }

    [Fact]
    public void GatesAmongAFallingCrowdHearExactlyTheBallsInsideThemInBallOrder()
    {
        // Balls stacked at many heights, some sharing one, past a tilted box gate and a sphere gate.
        var gates = new[] { Gate(false, new Vector3(0, 1, 0), "low").AddComponent<Recorder>(), Gate(true, new Vector3(0.5f, 4, 0), "high").AddComponent<Recorder>() };
        // Tilting the box makes its axis-aligned bounds larger than the box itself, so a ball can
        // be within the bounds and still outside the gate.
        gates[0].transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var balls = new List<GameObject>();
        // The integer division i / 3 gives three balls the same height, with rows 0.45 apart, so
        // ball 59 starts at 1 + 19 * 0.45 = 9.55.
        for (var i = 0; i < 60; i++) balls.Add(Ball(new Vector3((i % 3 - 1) * 0.6f, 1 + i / 3 * 0.45f, (i % 2) * 0.3f), name: "b" + i));
        for (var frame = 0; frame < 90; frame++) StepAndCheckEachGateHearsTheBallsInside(gates, balls, mustHold: false);
    }

    [Fact]
    public void GatesHearExactlyTheBallsInsideThemWhenTheCrowdIsTurnedOverEveryStep()
    {
        // Mirrored in height each step, the crowd's order by height reverses: the trigger tests must not lean on last step's order.
        var gates = new[] { Gate(false, new Vector3(0, 2, 0), "wide").AddComponent<Recorder>(), Gate(true, new Vector3(0.6f, -3, 0), "small").AddComponent<Recorder>() };
        // The scale makes the gate six high, from y = -1 to 5, so it holds many balls at once.
        gates[0].transform.localScale = new Vector3(1, 6, 1);
        var balls = new List<GameObject>();
        for (var i = 0; i < 80; i++)
        {
            var ball = Ball(new Vector3((i % 4 - 1.5f) * 0.6f, -8 + i * 0.2f, 0), name: "b" + i);
            ball.GetComponent<Rigidbody>()!.useGravity = false;
            balls.Add(ball);
        }
        for (var frame = 0; frame < 6; frame++)
        {
            foreach (var ball in balls)
            {
                var p = ball.transform.position;
                // Mirroring about y = 0.5 sends ball 0 from -8 to 9 and ball 79 from 7.8 to -6.8,
                // and the next pass sends them back.
                ball.transform.position = new Vector3(p.X, 1 - p.Y, p.Z);
            }
            StepAndCheckEachGateHearsTheBallsInside(gates, balls, mustHold: true);
        }
    }

    // One frame; then each gate has heard an enter or a stay from exactly the balls inside it, in ball order.
    private void StepAndCheckEachGateHearsTheBallsInside(Recorder[] gates, List<GameObject> balls, bool mustHold)
    {
        // Clearing first leaves just the reports of the coming step to compare.
        foreach (var gate in gates) gate.Lines.Clear();
        Frames(1);
        foreach (var gate in gates)
        {
            var heard = gate.Lines.Where(l => !l.StartsWith("exit", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).ToList();
            var inside = balls.Where(b => Overlaps(gate.gameObject, b.transform.position)).Select(b => b.name).ToList();
            // Two empty lists would compare equal, so this keeps a test from passing with no ball
            // in a gate.
            if (mustHold) Assert.NotEmpty(inside);
            Assert.Equal(inside, heard);
        }
    }

    // Exact overlap of a ball (r 0.2) at a position with a gate of this file.
    private static bool Overlaps(GameObject gate, Vector3 at)
    {
        // The conjugate undoes the gate's rotation, so the box can be tested along its own axes.
        // Clamping then finds the nearest point of the box: a ball at local (0, 0.65, 0) is 0.15
        // from (0, 0.5, 0) and overlaps. The scale is applied to the box alone, so a sphere gate
        // must stay unscaled.
        var local = Vector3.Transform(at - gate.transform.position, Quaternion.Conjugate(gate.transform.rotation));
        if (gate.GetComponent<SphereCollider>() is not null) return local.Length() <= 0.5f + 0.2f;
        var half = new Vector3(1, 0.5f, 1) * gate.transform.localScale;
        var closest = Vector3.Clamp(local, -half, half);
        return Vector3.Distance(local, closest) <= 0.2f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingBallEntersStaysAndExitsOnBothObjectsWithoutLag(bool sphereGate)
    {
        var gate = Gate(sphereGate, Vector3.Zero).AddComponent<Recorder>();
        var ball = Ball(new Vector3(0, 2, 0));
        var ballLog = ball.AddComponent<Recorder>();
        var overlapSteps = new List<long>();
        for (var i = 0; i < 90; i++)
        {
            Frames(1);
            // Exact overlap of the ball (r 0.2) with the gate, from the pose the step wrote.
            var y = ball.transform.position.Y;
            if (MathF.Abs(y) <= 0.5f + 0.2f) overlapSteps.Add(System.StepCount);
        }

        Assert.NotEmpty(overlapSteps);
        var expected = new List<string> { $"enter ball @{overlapSteps[0]}" };
        expected.AddRange(overlapSteps.Skip(1).Select(s => $"stay ball @{s}"));
        expected.Add($"exit ball @{overlapSteps[^1] + 1}");
        Assert.Equal(expected, gate.Lines);
        Assert.Equal(expected.Select(l => l.Replace("ball", "gate")), ballLog.Lines);
        Assert.True(overlapSteps.Count >= 3, "the ball should stay inside for several steps");
    }

    [Fact]
    public void BallThatRestsInsideStaysEveryStepUntilMovedOut()
    {
        // The floor's top is at y = 0, so the ball comes to rest with its centre near 0.2, inside
        // a gate that spans y = 0 to 1.
        Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), name: "floor");
        var gate = Gate(false, new Vector3(0, 0.5f, 0)).AddComponent<Recorder>();
        var ball = Ball(new Vector3(0, 0.3f, 0));
        Frames(30);
        Assert.Equal(["enter ball @1"], gate.Lines.Take(1));
        Assert.Equal(29, gate.CountOf("stay"));

        ball.transform.position = new Vector3(5, 0.3f, 0);
        Frames(2);
        Assert.Equal(1, gate.CountOf("exit"));
        // Thirty steps came before the move, so the exit falls in step 31, and step 32 adds no
        // second one.
        Assert.Equal("exit ball @31", gate.Lines[^1]);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("switch off collider")]
    public void BallThatLeavesPhysicsInsideIsSimplyNoLongerReported(string how)
    {
        var gate = Gate(false, Vector3.Zero).AddComponent<Recorder>();
        var ball = Ball(Vector3.Zero);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        Frames(3);
        Assert.Equal(["enter ball @1", "stay ball @2", "stay ball @3"], gate.Lines);

        switch (how)
        {
            case "deactivate": ball.SetActive(false); break;
            case "destroy": EngineObject.Destroy(ball); break;
            default: ball.GetComponent<SphereCollider>()!.enabled = false; break;
        }
        Frames(5);
        // The three earlier lines must be all there is: a ball that leaves physics this way causes
        // no exit report.
        Assert.Equal(3, gate.Lines.Count);
    }

    [Fact]
    public void BallSwitchedOffAndOnInsideEntersAfreshWithoutAnExit()
    {
        var gate = Gate(false, Vector3.Zero).AddComponent<Recorder>();
        var ball = Ball(Vector3.Zero);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        Frames(2);
        // No step runs between the two calls, yet the running overlap is forgotten, so step 3
        // reports an enter instead of a stay.
        ball.SetActive(false);
        ball.SetActive(true);
        Frames(1);
        Assert.Equal(["enter ball @1", "stay ball @2", "enter ball @3"], gate.Lines);
    }

    [Fact]
    public void SwitchedOffTriggerReportsNothingAndBallsPassIt()
    {
        var gateObject = Gate(false, Vector3.Zero);
        var gate = gateObject.AddComponent<Recorder>();
        gateObject.GetComponent<BoxCollider>()!.enabled = false;
        var ball = Ball(new Vector3(0, 2, 0));
        Frames(60);
        Assert.Empty(gate.Lines);
        Assert.True(ball.transform.position.Y < -1, "a trigger never stops a ball");

        gateObject.GetComponent<BoxCollider>()!.enabled = true;
        ball.transform.position = Vector3.Zero;
        // Sixty steps have passed with the trigger off, so the first report after switching it on
        // carries step 61.
        Frames(1);
        Assert.Equal(["enter ball @61"], gate.Lines);
    }

    [Fact]
    public void TriggerOnTurningCourseIsTestedInItsOwnCoordinates()
    {
        var course = new GameObject("course");
        var gateObject = Box(new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f), course.transform, "gate", trigger: true);
        var gate = gateObject.AddComponent<Recorder>();
        var ball = Ball(new Vector3(3, 0, 0));
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        Frames(1);
        Assert.Empty(gate.Lines);

        // A quarter turn about y carries the gate from +z to +x, onto the resting ball.
        course.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Frames(1);
        Assert.Equal(["enter ball @2"], gate.Lines);
    }

    [Fact]
    public void HandlerThatDeactivatesBallStopsLaterReportsOfThatStep()
    {
        var kill = Gate(false, Vector3.Zero, "kill").AddComponent<Deactivator>();
        var other = Gate(false, Vector3.Zero, "other").AddComponent<Recorder>();
        var ball = Ball(Vector3.Zero);
        // Both gates fill the same space. The test relies on the gate made first being reported
        // first, since its handler switches the ball off before the second gate's turn.
        Frames(1);
        Assert.False(ball.activeSelf);
        Assert.Equal(1, kill.Seen);
        Assert.Empty(other.Lines);
    }

    private sealed class Deactivator : MonoBehaviour
    {
        public int Seen;

        public override void OnTriggerEnter(Collider other)
        {
            Seen++;
            other.gameObject.SetActive(false);
        }
    }
}
