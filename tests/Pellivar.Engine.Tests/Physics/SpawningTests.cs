using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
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
            if (!other.CompareTag("Ball") || other.transform.parent == transform) return;
            for (var i = 0; i < 2; i++)
            {
                var offset = new Vector3(GameRandom.Range(-0.15f, 0.15f), GameRandom.Range(-0.15f, 0.15f), GameRandom.Range(-0.15f, 0.15f));
                var ball = Instantiate(Template, transform.position + offset, Quaternion.Identity);
                ball.GetComponent<Rigidbody>()!.drag = 20;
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
            transform.localScale = Vector3.One * Math.Min(1f, _age / 0.5f);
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
        var dropped = Enumerable.Range(0, 6).Select(i => Ball(new Vector3(-1.2f + 0.48f * i, 3.5f, 0), name: "dropped" + i)).ToList();
        Frames(240);

        Assert.Equal(12, doubler.Made.Count);
        Assert.All(dropped.Concat(doubler.Made), b => Assert.Equal(gate.transform, b.transform.parent));
        var inverse = Quaternion.Conjugate(course.transform.rotation);
        foreach (var ball in dropped.Concat(doubler.Made))
        {
            var local = Vector3.Transform(ball.transform.position - course.transform.position, inverse);
            Assert.True(MathF.Abs(local.X) < Inner.X / 2 && local.Y > -Inner.Y / 2 && MathF.Abs(local.Z) < Inner.Z / 2, $"{ball.name} ended at {local} in the course");
            Assert.Equal(Vector3.One, ball.transform.lossyScale);
        }
    }
}
