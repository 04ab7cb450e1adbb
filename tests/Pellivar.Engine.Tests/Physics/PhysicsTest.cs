using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Engine.Tests.Physics;

/// <summary>An engine with a physics system, and builders for the scenes the physics tests share.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsSystem System;

    protected PhysicsTest() : base(physics: true)
    {
        System = EngineLoop.GetSystem<PhysicsSystem>()!;
    }

    protected static GameObject Ball(Vector3 position, float radius = 0.2f, string name = "ball")
    {
        var go = new GameObject(name) { tag = "Ball" };
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        go.AddComponent<Rigidbody>();
        return go;
    }

    protected static GameObject Box(Vector3 position, Vector3 size, Transform? parent = null, string name = "box", bool trigger = false)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// A box, open-topped unless <paramref name="lid"/>, of inner size <paramref name="inner"/> centred on the course's origin,
    /// walls <paramref name="wall"/> thick, on a course object that is kinematic unless told otherwise.
    /// </summary>
    protected static GameObject Trough(Vector3 inner, float wall, string name = "course", bool lid = false, bool kinematic = true)
    {
        var course = new GameObject(name);
        if (kinematic) course.AddComponent<Rigidbody>().isKinematic = true;
        var h = inner / 2;
        var t = course.transform;
        Box(new Vector3(0, -h.Y - wall / 2, 0), new Vector3(inner.X + 2 * wall, wall, inner.Z + 2 * wall), t, "floor");
        Box(new Vector3(-h.X - wall / 2, 0, 0), new Vector3(wall, inner.Y, inner.Z + 2 * wall), t, "left");
        Box(new Vector3(h.X + wall / 2, 0, 0), new Vector3(wall, inner.Y, inner.Z + 2 * wall), t, "right");
        Box(new Vector3(0, 0, -h.Z - wall / 2), new Vector3(inner.X, inner.Y, wall), t, "back");
        Box(new Vector3(0, 0, h.Z + wall / 2), new Vector3(inner.X, inner.Y, wall), t, "front");
        if (lid) Box(new Vector3(0, h.Y + wall / 2, 0), new Vector3(inner.X + 2 * wall, wall, inner.Z + 2 * wall), t, "lid");
        return course;
    }

    /// <summary>Puts <paramref name="count"/> balls on a grid in the lower part of a trough of inner size <paramref name="inner"/>.</summary>
    protected static List<GameObject> Pile(int count, Vector3 inner, float radius = 0.2f)
    {
        var balls = new List<GameObject>();
        var spacing = radius * 2.2f;
        var perRow = Math.Max(1, (int)(inner.X / spacing));
        var perLayer = perRow * Math.Max(1, (int)(inner.Z / spacing));
        for (var i = 0; i < count; i++)
        {
            var layer = i / perLayer;
            var inLayer = i % perLayer;
            var position = new Vector3(
                -inner.X / 2 + spacing * (inLayer % perRow + 0.5f),
                -inner.Y / 2 + spacing * (layer + 0.5f),
                -inner.Z / 2 + spacing * (inLayer / perRow + 0.5f));
            balls.Add(Ball(position, radius, "ball" + i));
        }
        return balls;
    }

    /// <summary>Writes each trigger and collision report it receives, with the physics step it came in.</summary>
    protected sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> Lines = [];

        private long Step => PhysicsSystem.Active?.StepCount ?? -1;

        public override void OnTriggerEnter(Collider other) => Lines.Add($"enter {other.name} @{Step}");
        public override void OnTriggerStay(Collider other) => Lines.Add($"stay {other.name} @{Step}");
        public override void OnTriggerExit(Collider other) => Lines.Add($"exit {other.name} @{Step}");
        public override void OnCollisionEnter(Collision collision) => Lines.Add($"collide {collision.gameObject.name} @{Step}");

        public int CountOf(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }
}
