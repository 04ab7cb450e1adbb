/*
 * Drops balls onto trigger gates whose handlers create more balls in the middle of physics
 * reporting, then checks how many were made and that they stay inside the course. Each handler
 * clones a template, starts the clone at or near zero size with high drag, and makes both the
 * clone and the entering ball children of the gate. That parent link also marks a ball as already
 * handled. A gate's template has to be set before the first ball reaches it.
 */
using System.Collections;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Physics;

public sealed class SpawningTests : PhysicsTest
{
    private static readonly Vector3 Inner = new(4f, 8f, 1f);

    /// <summary>Makes two new balls at the gate for each ball that enters, and keeps all of them as its children, as a multiplier gate does.</summary>
    private sealed class Doubler : MonoBehaviour
    {
        public GameObject Template = null!;
        public readonly List<GameObject> Made = [];

        public override void OnTriggerEnter(Collider other)
        {
            // Entering balls and clones both become children of the gate, so later enter reports
            // for them stop here. Without the parent check clones would breed further clones, and
            // six dropped balls would not give exactly twelve.
            if (!other.CompareTag("Ball") || other.transform.parent == transform) return;
            for (var i = 0; i < 2; i++)
            {
                var offset = new Vector3(GameRandom.Range(-0.15f, 0.15f), GameRandom.Range(-0.15f, 0.15f), GameRandom.Range(-0.15f, 0.15f));
                var ball = Instantiate(Template, transform.position + offset, Quaternion.Identity);
                ball.GetComponent<Rigidbody>()!.drag = 20;
                // Two full-size balls of radius 0.2 placed within 0.15 of the gate's centre on
                // each axis could overlap deeply, so they begin with no size and grow apart.
                ball.transform.localScale = Vector3.Zero;
                ball.AddComponent<Grow>();
                other.transform.SetParent(transform);
                ball.transform.SetParent(transform);
                Made.Add(ball);
            }
        }
    }

    /// <summary>Scales its object up from nothing over half a second, then lets go of the drag.</summary>
    private sealed class Grow : MonoBehaviour
    {
        private float _age;

        public override void Update()
        {
            _age += Time.deltaTime;
            // The scale follows age: 0.25 s gives half size, and the cap holds it at exactly 1
            // from 0.5 s on.
            transform.localScale = Vector3.One * Math.Min(1f, _age / 0.5f);
            // The drag ends at 0.3 s, when the ball has 0.6 of its size, so the last 0.2 s of
            // growth happen without it.
            if (_age >= 0.3f) GetComponent<Rigidbody>()!.drag = 0;
        }
    }

    [Fact]
    public void BallsMadeInsideAGateOnATiltedCourseSettleInsideIt()
    {
        var course = Trough(Inner, 0.5f);
        course.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var gate = Box(new Vector3(0, 1, 0), new Vector3(3.5f, 0.3f, 1f), course.transform, "gate", trigger: true);
        var doubler = gate.AddComponent<Doubler>();
        doubler.Template = GameObject.CreateTemplate("made");
        doubler.Template.tag = "Ball";
        doubler.Template.AddComponent<SphereCollider>().radius = 0.2f;
        doubler.Template.AddComponent<Rigidbody>();
        // The balls start 0.48 apart, from x = -1.2 to 1.2, which leaves a gap between balls 0.4
        // wide.
        var dropped = Enumerable.Range(0, 6).Select(i => Ball(new Vector3(-1.2f + 0.48f * i, 3.5f, 0), name: "dropped" + i)).ToList();
        Frames(240);

        Assert.Equal(12, doubler.Made.Count);
        Assert.All(dropped.Concat(doubler.Made), b => Assert.Equal(gate.transform, b.transform.parent));
        // Undoing the course's tilt lets each position be compared with the plain half sizes of
        // the trough. Height has no upper check because this trough has no lid.
        var inverse = Quaternion.Conjugate(course.transform.rotation);
        foreach (var ball in dropped.Concat(doubler.Made))
        {
            var local = Vector3.Transform(ball.transform.position - course.transform.position, inverse);
            Assert.True(MathF.Abs(local.X) < Inner.X / 2 && local.Y > -Inner.Y / 2 && MathF.Abs(local.Z) < Inner.Z / 2, $"{ball.name} ended at {local} in the course");
            // The growth must end at exactly full size, and hanging under a rotated gate must not
            // distort it.
            Assert.Equal(Vector3.One, ball.transform.lossyScale);
        }
    }

    /// <summary>The multiplier gate's way: drag 20 released after 0.3 s and growth from nothing over 0.5 s, both as routines of the gate.</summary>
    private sealed class Multiplier : MonoBehaviour
    {
        public GameObject Template = null!;
        public readonly List<GameObject> Made = [];

        public override void OnTriggerEnter(Collider other)
        {
            // The same guard as in Doubler: a ball that is already a child of the gate is not
            // multiplied again, which keeps 30 dropped balls at 150 clones.
            if (!other.CompareTag("Ball") || other.transform.parent == transform) return;
            for (var i = 0; i < 5; i++)
            {
                var at = transform.position + new Vector3(GameRandom.Range(-0.15f, 0.15f), GameRandom.Range(-0.15f, 0.15f), GameRandom.Range(-0.15f, 0.15f));
                var ball = Instantiate(Template, at, Quaternion.Identity);
                var body = ball.GetComponent<Rigidbody>()!;
                body.drag = 20;
                StartCoroutine(Release(body));
                other.transform.SetParent(transform);
                ball.transform.SetParent(transform);
                // The full size is read here as an argument, before the routine's body sets the
                // scale to zero. It is read after the reparenting because localScale is relative
                // to the parent.
                StartCoroutine(Grow(ball.transform, ball.transform.localScale));
                Made.Add(ball);
            }
        }

        private static IEnumerator Release(Rigidbody body)
        {
            yield return new WaitForSeconds(0.3f);
            body.drag = 0;
        }

        private static IEnumerator Grow(Transform ball, Vector3 full)
        {
            var elapsed = 0f;
            ball.localScale = Vector3.Zero;
            while (elapsed < 0.5f)
            {
                // Waiting before adding time means the frame that started the routine adds no
                // growth. The last pass reaches 0.5 s or more, and the clamp then lands on exactly
                // the full size.
                yield return null;
                elapsed += Time.deltaTime;
                ball.localScale = full * Math.Clamp(elapsed / 0.5f, 0, 1);
            }
        }
    }

    [Fact]
    public void BallsGrowingInsideEachOtherSeparateGently()
    {
        // Five balls made on top of each other per entering ball, growing from nothing: a tiny
        // ball spins up without limit unless its spin is capped, and throws the others out.
        GameRandom.InitState(7);
        var course = new GameObject("course");
        course.AddComponent<Rigidbody>().isKinematic = true;
        var t = course.transform;
        // The front and back walls have their inner faces at z = 0.5 and -0.5, which is the limit
        // the per-frame check below uses.
        Box(new Vector3(0, 0, 0.75f), new Vector3(11, 12, 0.5f), t, "back");
        Box(new Vector3(0, 0, -0.75f), new Vector3(11, 12, 0.5f), t, "front");
        Box(new Vector3(-5.25f, 0, 0), new Vector3(0.5f, 12, 1), t, "left");
        Box(new Vector3(5.25f, 0, 0), new Vector3(0.5f, 12, 1), t, "right");
        Box(new Vector3(0, -6.25f, 0), new Vector3(11, 0.5f, 1), t, "floor");
        // The two slopes fall towards the middle and leave a gap about 1.5 wide above the gate, so
        // the balls are led into it.
        Box(new Vector3(-3f, -1f, 0), new Vector3(4.6f, 0.5f, 1), t, "funnel left").transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
        Box(new Vector3(3f, -1f, 0), new Vector3(4.6f, 0.5f, 1), t, "funnel right").transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
        var gate = Box(new Vector3(0, -2.2f, 0), new Vector3(1, 1, 1), t, "gate", trigger: true).AddComponent<Multiplier>();
        gate.Template = GameObject.CreateTemplate("made");
        gate.Template.tag = "Ball";
        // The size is set by scale here, and the gate later reads that scale as the size to grow
        // to.
        gate.Template.transform.localScale = new Vector3(0.4f);
        gate.Template.AddComponent<Rigidbody>();
        gate.Template.AddComponent<SphereCollider>();
        // Twelve balls fill a row, 0.45 apart, and the rows lie at heights 3, 3.5 and 4.
        var dropped = Enumerable.Range(0, 30).Select(i => Ball(new Vector3(-2.5f + 0.45f * (i % 12), 3 + 0.5f * (i / 12), 0), name: "dropped" + i)).ToList();

        var fastest = 0f;
        // Positions and speeds are checked in each frame, since a ball flung out or briefly thrown
        // at high speed could look normal by the end.
        for (var i = 0; i < 600; i++)
        {
            Frames(1);
            foreach (var ball in dropped.Concat(gate.Made))
            {
                fastest = MathF.Max(fastest, ball.GetComponent<Rigidbody>()!.velocity.Length());
                Assert.True(MathF.Abs(ball.transform.position.Z) < 0.5f, $"{ball.name} left the course at {ball.transform.position} in frame {i}");
            }
        }
        Assert.Equal(150, gate.Made.Count);
        Assert.True(fastest < 15, $"a ball was thrown at {fastest} m/s");
    }
}
