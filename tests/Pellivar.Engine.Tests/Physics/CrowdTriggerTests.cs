using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Engine.Tests.Physics;

/// <summary>
/// A crowd's trigger tests run on the simulation's workers, in ranges of balls whose overlaps are
/// joined afterwards: every report comes as one thread testing trigger after trigger gives it.
/// The workers are one pool for the process, so these tests run alone.
/// </summary>
[Collection(SharedWorkersCollection.Name)]
public sealed class CrowdTriggerTests : PhysicsTest
{
    // Well above the 512 movers from which the tests are spread over the workers.
    private const int Crowd = 700;

    /// <summary>Writes every trigger report its object hears, stays included, to a journal shared by the scene.</summary>
    private sealed class Heard : MonoBehaviour
    {
        public List<string> Journal = [];

        private long Step => PhysicsSystem.Active?.StepCount ?? -1;

        public override void OnTriggerEnter(Collider other) => Journal.Add($"{name} enter {other.name} @{Step}");
        public override void OnTriggerExit(Collider other) => Journal.Add($"{name} exit {other.name} @{Step}");
        public override void OnTriggerStay(Collider other) => Journal.Add($"{name} stay {other.name} @{Step}");
    }

    /// <summary>As <see cref="Heard"/>, but deaf to stays.</summary>
    private sealed class HeardComings : MonoBehaviour
    {
        public List<string> Journal = [];

        public override void OnTriggerEnter(Collider other) => Journal.Add($"{name} enter {other.name}");
        public override void OnTriggerExit(Collider other) => Journal.Add($"{name} exit {other.name}");
    }

    /// <summary>Counts the trigger reports its object hears, stays included, without allocating.</summary>
    private sealed class Counted : MonoBehaviour
    {
        public int Heard;

        public override void OnTriggerEnter(Collider other) => Heard++;
        public override void OnTriggerStay(Collider other) => Heard++;
        public override void OnTriggerExit(Collider other) => Heard++;
    }

    private sealed class Catcher : MonoBehaviour
    {
        public override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
    }

    private static GameObject Sphere(Vector3 position, float radius, string name)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        return go;
    }

    private static List<string> RunCrowd(PhysicsSystem system, PhysicsThreading threading)
    {
        system.Threading = threading;
        var journal = new List<string>();
        var inner = new Vector3(10, 10, 1.5f);
        Trough(inner, 0.5f);
        // A catcher listed first takes some balls out of the step whose later reports then go undelivered.
        Box(new Vector3(3.5f, -4.6f, 0), new Vector3(1, 0.6f, 1.5f), null, "catcher", trigger: true).AddComponent<Catcher>();
        var cup = Box(new Vector3(0, -4, 0), new Vector3(10, 2, 1.5f), null, "cup", trigger: true);
        cup.AddComponent<HeardComings>().Journal = journal;
        var band = Box(new Vector3(0, 0, 0), new Vector3(10, 0.6f, 1.5f), null, "band", trigger: true);
        band.AddComponent<Heard>().Journal = journal;
        // Heard only by the balls that hear stays.
        Sphere(new Vector3(-2, -3.5f, 0), 1.5f, "ring");

        var balls = Pile(Crowd, inner);
        for (var i = 0; i < balls.Count; i += 7) balls[i].AddComponent<Heard>().Journal = journal;
        for (var i = 3; i < balls.Count; i += 11) balls[i].AddComponent<HeardComings>().Journal = journal;

        Frames(45);
        band.transform.position = new Vector3(1, -3.2f, 0);
        band.GetComponent<BoxCollider>()!.size = new Vector3(6, 1.5f, 1.5f);
        cup.transform.position = new Vector3(0, -4.5f, 0);
        cup.GetComponent<BoxCollider>()!.size = new Vector3(10, 1, 1.5f);
        Frames(15);
        var resting = balls.Where(b => b.activeSelf && b.transform.position.Y < -4).Take(3).ToList();
        resting[0].GetComponent<SphereCollider>()!.enabled = false;
        resting[1].SetActive(false);
        EngineObject.Destroy(resting[2]);
        Frames(15);
        Assert.True(system.DynamicBodyCount >= Crowd - 100, $"only {system.DynamicBodyCount} balls were left");
        return journal;
    }

    [Fact]
    public void ACrowdRestingInAndRollingThroughTriggersIsReportedAsByOneThread()
    {
        var alone = RunCrowd(System, PhysicsThreading.SingleThreaded);
        EngineLoop.Initialize(Clock);
        EngineLoop.AddSystem(System = new PhysicsSystem());
        var spread = RunCrowd(System, PhysicsThreading.MultiThreaded);

        foreach (var heard in new[] { "cup enter", "cup exit", "band stay", "band exit", "stay ring", "stay cup" })
            Assert.Contains(alone, line => line.Contains(heard, StringComparison.Ordinal));
        Assert.Equal(alone.Count, spread.Count);
        Assert.Equal(alone, spread);
    }

    [Fact]
    public void TheFirstStepOfACrowdJustMadeAllocatesNothingOfTheEnginesOnTheMainThread()
    {
        // The pool is one for the process and makes its task objects the first time it runs as many passes at once: a first crowd warms it.
        FirstStepOfACrowd();
        EngineLoop.Initialize(Clock);
        EngineLoop.AddSystem(System = new PhysicsSystem());

        var (allocated, heard) = FirstStepOfACrowd();

        Assert.True(System.DynamicBodyCount >= Crowd, "the crowd was stepped");
        Assert.True(heard > 0, "the crowd's lowest balls were reported in the cup");
        Assert.Equal(0, allocated);
    }

    // Made between frames, as a gate makes balls, with a script each that starts in the next frame: its
    // step, the passes in chunks, the tests on the workers and the reports use room made with the balls.
    private (long Allocated, int Heard) FirstStepOfACrowd()
    {
        System.Threading = PhysicsThreading.MultiThreaded;
        var inner = new Vector3(10, 10, 1.5f);
        Trough(inner, 0.5f);
        var cup = Box(new Vector3(0, -4, 0), new Vector3(10, 2, 1.5f), null, "cup", trigger: true).AddComponent<Counted>();
        Frames(1);
        foreach (var ball in Pile(Crowd, inner)) ball.AddComponent<Counted>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1);
        return (GC.GetAllocatedBytesForCurrentThread() - before - System.LastStep.SimulationBytes, cup.Heard);
    }

    [Fact]
    public void ReportsOfOneStepComeTriggerAfterTriggerEachInBallOrderAndExitInTheOrderThePairsBegan()
    {
        var journal = new List<string>();
        var first = Box(new Vector3(-0.5f, 0, 0), new Vector3(2, 1, 1), null, "first", trigger: true);
        first.AddComponent<HeardComings>().Journal = journal;
        var second = Box(new Vector3(0.5f, 0, 0), new Vector3(2, 1, 1), null, "second", trigger: true);
        second.AddComponent<HeardComings>().Journal = journal;
        var balls = Enumerable.Range(0, 4).Select(i => Ball(new Vector3(i * 0.6f - 0.9f, 0, 0), 0.1f, "b" + i)).ToList();
        foreach (var ball in balls) ball.GetComponent<Rigidbody>()!.useGravity = false;

        Frames(1);
        Assert.Equal(["first enter b0", "first enter b1", "first enter b2", "second enter b1", "second enter b2", "second enter b3"], journal);

        journal.Clear();
        foreach (var ball in balls) ball.transform.position += new Vector3(0, 5, 0);
        Frames(1);
        Assert.Equal(["first exit b0", "first exit b1", "first exit b2", "second exit b1", "second exit b2", "second exit b3"], journal);
    }
}
