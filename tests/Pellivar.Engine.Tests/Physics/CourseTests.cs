/*
 * Turns a trough full of balls and checks that none gets through its walls. A Turner sets the
 * trough's rotation from the clock in each Update, the physics steps carry the walls after it, and
 * CountOutside then measures the balls in the trough's own frame. One test looks at the speed cap
 * on such turns, and another repeats the swing with walls that have no rigidbody.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Engine.Tests.Physics;

public sealed class CourseTests : PhysicsTest
{
    private static readonly Vector3 Inner = new(4f, 5f, 1f);

    /// <summary>Turns its object about the screen axis every frame, as the player's wheel does.</summary>
    private sealed class Turner : MonoBehaviour
    {
        /// <summary>
        /// Maps the time in seconds to an absolute angle, so a skipped frame adds no lasting error.
        /// Until a test sets it the object stays unturned.
        /// </summary>
        public Func<float, float> DegreesAt = _ => 0;

        public override void Update() =>
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesAt(Timing.Time.time) * MathF.PI / 180f);
    }

    private static int CountOutside(GameObject course, List<GameObject> balls)
    {
        // Measured in the course's simulated pose, which trails its transform while the turn is capped.
        var body = course.GetComponent<Rigidbody>();
        var position = body?.position ?? course.transform.position;
        // The conjugate of a unit quaternion is its inverse, which takes world offsets back into
        // the trough's axes.
        var inverse = Quaternion.Conjugate(body?.rotation ?? course.transform.rotation);
        // Half the inner size plus 0.05 of slack gives (2.05, 2.55, 0.55), held against ball
        // centres.
        var limit = Inner / 2 + new Vector3(0.05f);
        return balls.Count(b =>
        {
            var local = Vector3.Transform(b.transform.position - position, inverse);
            return MathF.Abs(local.X) > limit.X || MathF.Abs(local.Y) > limit.Y || MathF.Abs(local.Z) > limit.Z;
        });
    }

    [Theory]
    [InlineData("swing", 0)]
    [InlineData("spin", 0)]
    [InlineData("flip", 0)]
    public void TurningCourseCarriesItsPileWithoutLosingABall(string motion, int expectedOutside)
    {
        // Spin and flip turn the trough upside down and need a lid; a swing of 30 degrees does
        // without.
        var course = Trough(Inner, 0.5f, lid: motion != "swing");
        var turner = course.AddComponent<Turner>();
        // The flip jumps every half second: at t = 0.7, (int)1.4 is 1, which gives 180 degrees.
        // The speed cap spreads the jump over several steps.
        turner.DegreesAt = motion switch
        {
            "swing" => t => 30 * MathF.Sin(t * MathF.PI),
            "spin" => t => 180 * t,
            _ => t => (int)(t * 2) % 2 == 0 ? 0 : 180,
        };
        var balls = Pile(100, Inner);
        Frames(300);

        Assert.Equal(expectedOutside, CountOutside(course, balls));
    }

    [Fact]
    public void TurnFasterThanTheCapIsSpreadOverSeveralSteps()
    {
        var course = Trough(Inner, 0.5f, lid: true);
        var body = course.GetComponent<Rigidbody>()!;
        Frames(1);
        // A quarter turn within one step would need about 94 rad/s.
        course.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Frames(1);

        var capPerStep = System.MaxKinematicAngularSpeed / 60f;
        Assert.Equal(System.MaxKinematicAngularSpeed, body.angularVelocity.Length(), 3);
        // A turn by angle a has W = cos(a / 2), so 2 * acos(W) gives the angle back. The clamp
        // guards against a W rounded just past 1, for which Acos returns NaN.
        Assert.Equal(capPerStep, 2 * MathF.Acos(Math.Clamp(body.rotation.W, -1, 1)), 3);
        Frames(60);
        Assert.True(Quaternion.Dot(body.rotation, course.transform.rotation) > 0.99999f, "the body catches up with its transform");
        Assert.Equal(Vector3.Zero, body.angularVelocity);
    }

    [Fact]
    public void StaticCollidersUnderATurningParentCarryThePileToo()
    {
        // The same trough without a rigidbody: each wall is driven along its own transform.
        var course = Trough(Inner, 0.5f, kinematic: false);
        course.AddComponent<Turner>().DegreesAt = t => 30 * MathF.Sin(t * MathF.PI);
        var balls = Pile(100, Inner);
        Frames(300);

        Assert.Equal(0, CountOutside(course, balls));
        // Five walls with a body each, plus the 100 balls.
        Assert.Equal(5 + 100, System.BodyCount);
    }
}
