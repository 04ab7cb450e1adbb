/*
 * Checks when the engine calls the hooks of a component, by letting small behaviours record their
 * calls and comparing the record after a number of frames. Probe appends to the one static list
 * Calls, while SelfDestroying and Thrower keep their own fields. Each test builds its objects,
 * advances the engine with Frames and then reads the record. As the list outlives a test, the
 * constructor empties it before each one.
 */
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    private static readonly List<string> Calls = [];

    private sealed class Probe : MonoBehaviour
    {
        public string Id = "p";
        public override void Awake() => Calls.Add(Id + ".Awake");
        public override void OnEnable() => Calls.Add(Id + ".OnEnable");
        public override void Start() => Calls.Add(Id + ".Start");
        public override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        public override void Update() => Calls.Add(Id + ".Update");
        public override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        public override void OnDisable() => Calls.Add(Id + ".OnDisable");
        public override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    private sealed class SelfDestroying : MonoBehaviour
    {
        public static SelfDestroying? Instance;
        public bool Started;
        public override void Awake()
        {
            // The first Awake claims Instance, so the duplicate comes in here. It is switched off
            // as well as destroyed, because destruction waits for the end of the frame and a
            // destroyed object would otherwise still take part in that frame.
            if (Instance is not null && Instance != this)
            {
                gameObject.SetActive(false);
                Destroy(gameObject);
                return;
            }
            Instance = this;
        }
        public override void Start() => Started = true;
    }

    private sealed class Thrower : MonoBehaviour
    {
        public int Updates;
        public override void Update()
        {
            // Counted before the throw, so the count shows that Update is called again in the
            // frames after it failed.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void HooksRunInLifecycleOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], Calls);
        Frames(1);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], Calls);
        Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy runs no hook by itself. The object lives through one more whole frame, and only
        // then come OnDisable and OnDestroy.
        Assert.Empty(Calls);
        Frames(1);
        Assert.Equal(["p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], Calls);
        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void DestroyedBehavioursLeaveTheEngineAtTheEndOfTheirFrame()
    {
        var objects = Enumerable.Range(0, 3).Select(i => new GameObject($"o{i}")).ToArray();
        var probes = objects.Select(o => o.AddComponent<Probe>()).ToArray();
        Frames(1);
        var live = EngineLoop.LiveBehaviourCount;

        EngineObject.Destroy(objects[0]);
        EngineObject.Destroy(probes[1]);
        Frames(1);
        // One behaviour went with its object and one was destroyed alone, so each way must lower
        // the count by one: of three probes, one is left.
        Assert.Equal(live - 2, EngineLoop.LiveBehaviourCount);

        Frames(2);
        Assert.Equal(live - 2, EngineLoop.LiveBehaviourCount);
        Calls.Clear();
        Frames(1);
        // Only the probe of the third object is left to report. FixedUpdate is filtered out, so
        // the result does not depend on how many fixed steps fall into this frame.
        Assert.Equal(["p.Update", "p.LateUpdate"], Calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        Frames(2);
        Assert.Empty(Calls);
        go.SetActive(true);
        // Activation runs both hooks inside SetActive, without waiting for a frame.
        Assert.Equal(["p.Awake", "p.OnEnable"], Calls);
        go.SetActive(false);
        Assert.Equal("p.OnDisable", Calls[^1]);
    }

    [Fact]
    public void DuplicateSingletonThatDestroysItselfNeverStarts()
    {
        // The static field outlives an engine, so an instance left from earlier would make the
        // first object take itself for the duplicate.
        SelfDestroying.Instance = null;
        var first = new GameObject("first").AddComponent<SelfDestroying>();
        var second = new GameObject("second").AddComponent<SelfDestroying>();
        Frames(2);
        Assert.True(first.Started);
        Assert.False(second.Started);
        Assert.False(EngineObject.IsAlive(second.gameObject));
    }

    [Fact]
    public void ExceptionIsLoggedWithStackAndFrameGoesOn()
    {
        var thrower = new GameObject("t").AddComponent<Thrower>();
        new GameObject("p").AddComponent<Probe>();
        Frames(3);
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, Calls.Count(c => c == "p.Update"));
        // Distinct folds the repeats of the same message into one, so a frame that logs a
        // different text would fail here.
        var error = Assert.Single(LogLines.Messages(Logging.LogLevel.Error).Distinct());
        Assert.Contains("Thrower.Update", error);
        Assert.Contains("boom", error);
        Assert.Contains("at ", error);
    }
}
