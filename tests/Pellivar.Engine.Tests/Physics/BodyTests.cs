/*
 * Runs rigid bodies through the engine loop and checks that a body and its object's transform
 * agree, whichever of the two was changed. The base class supplies the Ball and Box builders, the
 * clock and the physics system; a test builds a scene, runs Frames and compares poses or speeds. A
 * default frame is one step of 1/60 s, so 60 frames are a second of simulated time. Expected
 * values come from plain mechanics, with margins for stepwise integration and contact.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsTest
{
    [Fact]
    public void ReparentingKeepsThePhysicsPoseAndVelocity()
    {
        // The parent is moved, turned and scaled, so the ball's local pose must be worked out anew
        // for its world pose to stay put.
        var parent = new GameObject("gate");
        parent.transform.position = new Vector3(3, 1, 0);
        parent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var ball = Ball(new Vector3(0, 5, 0));
        // The twin starts at the same height 10 units along x and stays unparented, so any effect
        // of the parent on the ball shows as a change in their offset.
        var twin = Ball(new Vector3(10, 5, 0), name: "twin");
        Frames(10);
        var before = ball.transform.position;
        var velocity = ball.GetComponent<Rigidbody>()!.velocity;

        ball.transform.SetParent(parent.transform);
        Assert.Equal(1, parent.transform.childCount);
        Assert.True(Vector3.Distance(before, ball.transform.position) < 1e-5f);
        Assert.Equal(velocity, ball.GetComponent<Rigidbody>()!.velocity);

        // The ball goes on falling exactly like its twin, and its parent turning later does not carry it.
        Frames(10);
        // An ordinary child would swing round with this turn; a dynamic body must keep its own
        // course.
        parent.transform.rotation = Quaternion.Identity;
        Frames(10);
        var offset = twin.transform.position - ball.transform.position;
        Assert.True(Vector3.Distance(offset, new Vector3(10, 0, 0)) < 1e-4f, $"ball and twin drifted apart: {offset}");
    }

    [Fact]
    public void BallsUnderSeveralParentsShowTheirBodiesPoses()
    {
        // A falling ball carries a child ball; two turned, scaled gates hold the rest, taken in turns.
        var carrier = Ball(new Vector3(-6, 8, 0), name: "carrier");
        var first = new GameObject("first gate");
        first.transform.position = new Vector3(3, 1, 0);
        first.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        first.transform.localScale = new Vector3(2, 2, 2);
        var second = new GameObject("second gate");
        second.transform.position = new Vector3(-2, 4, 1);
        second.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.1f);
        second.transform.localScale = new Vector3(0.5f, 1, 3);
        // The gates alternate, so neighbouring balls have different parents, and the first ball
        // hangs under one that is itself falling.
        Transform[] parents = [carrier.transform, first.transform, second.transform, first.transform, second.transform];
        var balls = new List<GameObject>();
        for (var i = 0; i < parents.Length; i++)
        {
            var ball = Ball(new Vector3(2f * i - 4, 20, 0), name: $"ball {i}");
            ball.transform.SetParent(parents[i]);
            balls.Add(ball);
        }
        Frames(30);
        foreach (var ball in balls)
        {
            var body = ball.GetComponent<Rigidbody>()!;
            Assert.True(Vector3.Distance(body.position, ball.transform.position) < 1e-4f, $"{ball.name} is drawn at {ball.transform.position}, its body is at {body.position}");
            // A quaternion and its negative are the same rotation, so the absolute value of the
            // dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(body.rotation, ball.transform.rotation)) > 1f - 1e-5f, $"{ball.name} is turned unlike its body");
        }
    }

    [Fact]
    public void SettingTheTransformTeleportsADynamicBody()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        Frames(10);
        // Written between frames, the new position must be carried into the body before the next
        // step, or the step would write the old pose back over it.
        ball.transform.position = new Vector3(7, 2, 0);
        Frames(1);
        Assert.Equal(7, ball.transform.position.X, 4);
        // The ball falls during that frame. Even at the roughly 1.8 m/s reached after eleven steps
        // it drops only about 0.03, well inside the margin.
        Assert.InRange(ball.transform.position.Y, 1.9f, 2f);
    }

    /// <summary>
    /// Without drag a second of falling gives 9.81 m/s. With drag 20 the speed levels off where
    /// drag cancels gravity, at 9.81 / 20, about 0.49 m/s.
    /// </summary>
    [Theory]
    [InlineData(0f, 9.81f)]
    [InlineData(20f, 9.81f / 20f)]
    public void DragSlowsAFallingBall(float drag, float speedAfterOneSecondAbout)
    {
        var ball = Ball(Vector3.Zero);
        var body = ball.GetComponent<Rigidbody>()!;
        body.drag = drag;
        Frames(60);
        Assert.InRange(-body.velocity.Y, speedAfterOneSecondAbout * 0.97f, speedAfterOneSecondAbout * 1.01f);
    }

    [Fact]
    public void DragChangedAtRunTimeActsFromTheNextStep()
    {
        var ball = Ball(Vector3.Zero);
        var body = ball.GetComponent<Rigidbody>()!;
        body.drag = 20;
        // 18 frames are 0.3 s, six times the 1/20 s in which drag 20 takes hold, so the speed has
        // levelled off.
        Frames(18);
        var held = -body.velocity.Y;
        body.drag = 0;
        Frames(30);
        Assert.True(held < 0.6f, $"drag 20 holds a ball near 0.5 m/s, not {held}");
        // Half a second of free fall adds 9.81 * 0.5, about 4.9 m/s, to the held speed; drag still
        // acting would keep it far below that.
        Assert.InRange(-body.velocity.Y, held + 9.81f * 0.5f - 0.2f, held + 9.81f * 0.5f + 0.05f);
    }

    /// <summary>
    /// The vector is 2 long and the mass 2. Force gives 2 / 2 / 60, Acceleration ignores the mass
    /// and gives 2 / 60, Impulse gives 2 / 2 = 1, and VelocityChange gives 2 directly.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 1f / 60f)]
    [InlineData(ForceMode.Acceleration, 2f, 2f / 60f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void AddForceChangesVelocityByItsMode(ForceMode mode, float mass, float expectedSpeed)
    {
        var ball = Ball(Vector3.Zero);
        var body = ball.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.mass = mass;
        body.AddForce(new Vector3(2, 0, 0), mode);
        Frames(1);
        Assert.Equal(expectedSpeed, body.velocity.X, 4);
        // Five more frames without a call must leave the speed alone: a force acts for one step
        // and is then used up.
        Frames(5);
        Assert.Equal(expectedSpeed, body.velocity.X, 4);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndFollowsMovePosition()
    {
        var ball = Ball(Vector3.Zero);
        var body = ball.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        Frames(30);
        Assert.Equal(Vector3.Zero, ball.transform.position);

        // The move is only requested here; the next step carries it out, and both the body and the
        // transform must show it.
        body.MovePosition(new Vector3(0.1f, 0, 0));
        Frames(1);
        Assert.Equal(0.1f, body.position.X, 4);
        Assert.Equal(0.1f, ball.transform.position.X, 4);

        body.isKinematic = false;
        Frames(30);
        // Half a second of free fall is about 1.2 m, so -1 is passed only if gravity acts again.
        Assert.True(ball.transform.position.Y < -1, "a body made dynamic again falls");
    }

    [Fact]
    public void BodyWithoutGravityFloatsAndGravitySettingApplies()
    {
        var floating = Ball(Vector3.Zero, name: "floating");
        floating.GetComponent<Rigidbody>()!.useGravity = false;
        var falling = Ball(new Vector3(3, 0, 0), name: "falling");
        // Set after both bodies exist, so it must reach bodies already in the world. A second at 1
        // m/s² along -z moves the ball by about 0.5, and y stays put because the new gravity has
        // no y part.
        Engine.Physics.Physics.gravity = new Vector3(0, 0, -1);
        Frames(60);
        Assert.Equal(Vector3.Zero, floating.transform.position);
        Assert.Equal(-0.5f, falling.transform.position.Z, 1);
        Assert.Equal(0, falling.transform.position.Y, 4);
    }

    [Fact]
    public void DeactivatedBallLeavesTheWorldAndComesBackWhereItWas()
    {
        // A box of height 1 centred at -0.5 has its top at y = 0, so a ball of radius 0.2 rests
        // with its centre at 0.2.
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var ball = Ball(new Vector3(0, 0.2f, 0));
        Frames(10);
        Assert.Equal(2, System.BodyCount);
        ball.SetActive(false);
        // No frame runs between the switch and the count: the body leaves and rejoins the world at
        // once. The floor accounts for the other body.
        Assert.Equal(1, System.BodyCount);
        Frames(10);
        ball.SetActive(true);
        Assert.Equal(2, System.BodyCount);
        Frames(30);
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);
    }

    [Fact]
    public void ColliderAddedBeforeOrAfterItsRigidbodyRidesOnIt()
    {
        var first = new GameObject("collider first");
        first.AddComponent<SphereCollider>();
        first.AddComponent<Rigidbody>();
        var second = new GameObject("body first");
        second.transform.position = new Vector3(5, 0, 0);
        second.AddComponent<Rigidbody>();
        second.AddComponent<SphereCollider>();
        // One body per object in either order: a collider added first must not keep a body of its
        // own once the Rigidbody arrives.
        Assert.Equal(2, System.BodyCount);
        Frames(30);
        Assert.True(first.transform.position.Y < -1 && second.transform.position.Y < -1);
    }

    [Fact]
    public void ScaledUpBallGrowsItsSphere()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var ball = Ball(new Vector3(0, 0.2f, 0));
        // At scale zero the sphere shrinks to almost nothing, so its centre settles at the floor's
        // top, y = 0.
        ball.transform.localScale = Vector3.Zero;
        Frames(30);
        Assert.InRange(ball.transform.position.Y, -0.01f, 0.01f);
        // Scale 2 makes the radius 0.4 while the ball lies on the floor, so contact has to push it
        // up until its centre is near 0.4.
        ball.transform.localScale = new Vector3(2, 2, 2);
        Frames(60);
        Assert.InRange(ball.transform.position.Y, 0.35f, 0.45f);
    }

    [Fact]
    public void LongerFixedStepKeepsTheFallTrue()
    {
        // Step and frame are both 1/30 s, so 30 frames make 30 steps and one second, in which a
        // ball falls 0.5 * 9.81, about 4.9.
        Time.fixedDeltaTime = 1f / 30f;
        var ball = Ball(Vector3.Zero);
        Frames(30, 1f / 30f);
        Assert.Equal(30, System.StepCount);
        Assert.InRange(ball.transform.position.Y, -0.5f * 9.81f - 0.1f, -0.5f * 9.81f + 0.1f);
    }

    /// <summary>
    /// NaN is a case of its own because its comparisons are false: a bare test for mass &lt;= 0
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void BadMassIsRefused(float mass)
    {
        var body = Ball(Vector3.Zero).GetComponent<Rigidbody>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => body.mass = mass);
        // The refused value must not have been stored; the mass is still the 1 the ball started
        // with.
        Assert.Equal(1f, body.mass);
    }

    [Fact]
    public void CopyOfATemplateCarriesItsPhysicsSettings()
    {
        var template = GameObject.CreateTemplate("template");
        template.tag = "Ball";
        var sphere = template.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.center = new Vector3(0, 0.1f, 0);
        var body = template.AddComponent<Rigidbody>();
        body.mass = 2;
        body.drag = 5;
        body.useGravity = false;

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copiedSphere = copy.GetComponent<SphereCollider>()!;
        var copiedBody = copy.GetComponent<Rigidbody>()!;
        Assert.Equal((0.3f, new Vector3(0, 0.1f, 0)), (copiedSphere.radius, copiedSphere.center));
        Assert.Equal((2f, 5f, false), (copiedBody.mass, copiedBody.drag, copiedBody.useGravity));
        // Only the copy is in the world; the template has the same components but adds no body.
        Assert.Equal(1, System.BodyCount);
        Assert.Equal(0, template.GetComponent<Rigidbody>()!.velocity.Length());

        Frames(10);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        // The ray runs at y = 2.1, through the sphere's centre as moved up by 0.1. From z = -5 to
        // the centre at z = 3 is 8, less the radius 0.3, so a hit at 7.7 confirms that centre and
        // radius reached the simulation.
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(1, 2.1f, -5), Vector3.UnitZ), out var hit));
        Assert.Equal(8 - 0.3f, hit.distance, 3);
    }

    private sealed class TurnEveryFrame : MonoBehaviour
    {
        public override void Update() => transform.Rotate(new Vector3(0, 0, 5));
    }

    private sealed class GrowEveryFrame : MonoBehaviour
    {
        /// <summary>
        /// Starting from zero, the scale reaches 1 after about 20 of the test's 30 frames, so both
        /// the growing and the full size are covered.
        /// </summary>
        public override void Update() => transform.localScale = Vector3.One * Math.Min(1f, transform.localScale.X + 0.05f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void DynamicChildOfAParentTurnedInUpdateStaysWhereItsBodyIs(bool growing, bool reparentedEachFrame)
    {
        var parent = new GameObject("course");
        parent.AddComponent<TurnEveryFrame>();
        var other = new GameObject("other");
        other.AddComponent<TurnEveryFrame>();
        // The ball sits 2 units off the axis its parents turn about, so being carried by either
        // would move it visibly.
        var ball = Ball(new Vector3(2, 0, 0));
        var body = ball.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        if (growing)
        {
            ball.transform.localScale = Vector3.Zero;
            ball.AddComponent<GrowEveryFrame>();
        }
        ball.transform.SetParent(parent.transform);
        for (var i = 0; i < 30; i++)
        {
            Frames(1);
            // Done after the frame and before the checks, so the shown pose must be right at once,
            // without another step. Even frames hand the ball to the other parent, odd ones give
            // it back.
            if (reparentedEachFrame) ball.transform.SetParent(i % 2 == 0 ? other.transform : parent.transform);
            Assert.True(Vector3.Distance(new Vector3(2, 0, 0), body.position) < 1e-4f, $"the body was carried to {body.position} in frame {i}");
            Assert.True(Vector3.Distance(body.position, ball.transform.position) < 1e-4f, $"the ball is shown at {ball.transform.position} in frame {i}");
        }
    }

    [Fact]
    public void SystemInstalledAfterTheSceneTakesInWhatIsLive()
    {
        // Starts the engine afresh without a physics system, so the scene below is built before
        // there is a world to hold it.
        EngineLoop.Initialize(Clock);
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        var ball = Ball(new Vector3(0, 1, 0));
        var asleep = Ball(new Vector3(3, 1, 0), name: "inactive");
        asleep.SetActive(false);
        // The new system has to find the live objects itself. It is also stored in System, so the
        // count below reads this one.
        EngineLoop.AddSystem(System = new PhysicsSystem());
        // The floor and the active ball count; the inactive one stays out.
        Assert.Equal(2, System.BodyCount);
        Frames(60);
        // The drop of 0.8 takes about 0.4 s, so after a second the ball lies on the floor at its
        // radius.
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);
    }
}
