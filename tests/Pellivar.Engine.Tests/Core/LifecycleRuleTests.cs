using Pellivar.Engine.Core;

namespace Pellivar.Engine.Tests.Core;

/// <summary>The table of legal lifecycle moves, and an illegal move reported as the fault it is.</summary>
public sealed class LifecycleRuleTests : EngineTest
{
    private sealed class Probe : MonoBehaviour
    {
        public int Enables;
        public override void OnEnable() => Enables++;
    }

    [Theory]
    [InlineData(LifecycleStage.Attached, false, LifecycleMove.Awake, LifecycleStage.Awoken)]
    [InlineData(LifecycleStage.Awoken, false, LifecycleMove.Enable, LifecycleStage.Awoken)]
    [InlineData(LifecycleStage.Awoken, true, LifecycleMove.Start, LifecycleStage.Started)]
    [InlineData(LifecycleStage.Started, true, LifecycleMove.Disable, LifecycleStage.Started)]
    [InlineData(LifecycleStage.Started, false, LifecycleMove.MarkDestroy, LifecycleStage.Destroying)]
    [InlineData(LifecycleStage.Attached, false, LifecycleMove.MarkDestroy, LifecycleStage.Destroying)]
    [InlineData(LifecycleStage.Destroying, true, LifecycleMove.Disable, LifecycleStage.Destroying)]
    [InlineData(LifecycleStage.Destroying, false, LifecycleMove.Destroy, LifecycleStage.Destroyed)]
    public void A_legal_move_leads_to_its_stage(LifecycleStage from, bool enabled, LifecycleMove move, LifecycleStage to) =>
        Assert.Equal(to, Lifecycle.Target(from, enabled, move));

    [Theory]
    [InlineData(LifecycleStage.Awoken, false, LifecycleMove.Awake)]
    [InlineData(LifecycleStage.Started, true, LifecycleMove.Start)]
    [InlineData(LifecycleStage.Started, true, LifecycleMove.Enable)]
    [InlineData(LifecycleStage.Awoken, false, LifecycleMove.Disable)]
    [InlineData(LifecycleStage.Destroyed, false, LifecycleMove.Start)]
    [InlineData(LifecycleStage.Destroying, false, LifecycleMove.Start)]
    [InlineData(LifecycleStage.Destroyed, false, LifecycleMove.Enable)]
    [InlineData(LifecycleStage.Destroying, false, LifecycleMove.Enable)]
    [InlineData(LifecycleStage.Attached, false, LifecycleMove.Start)]
    [InlineData(LifecycleStage.Destroying, false, LifecycleMove.MarkDestroy)]
    [InlineData(LifecycleStage.Destroyed, false, LifecycleMove.Destroy)]
    [InlineData(LifecycleStage.Started, false, LifecycleMove.Destroy)]
    public void A_hook_run_twice_or_out_of_its_stage_is_no_legal_move(LifecycleStage from, bool enabled, LifecycleMove move) =>
        Assert.Null(Lifecycle.Target(from, enabled, move));

    [Theory]
    [InlineData(ObjectStage.Alive, LifecycleMove.MarkDestroy, ObjectStage.Destroying)]
    [InlineData(ObjectStage.Destroying, LifecycleMove.Destroy, ObjectStage.Destroyed)]
    [InlineData(ObjectStage.Destroying, LifecycleMove.MarkDestroy, null)]
    [InlineData(ObjectStage.Destroyed, LifecycleMove.Destroy, null)]
    [InlineData(ObjectStage.Alive, LifecycleMove.Destroy, null)]
    public void An_object_is_marked_then_destroyed_once(ObjectStage from, LifecycleMove move, ObjectStage? to) =>
        Assert.Equal(to, Lifecycle.Target(from, move));

    [Fact]
    public void Enabling_a_destroyed_component_is_reported_and_runs_no_hook()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.enabled = false;
        EngineObject.Destroy(probe);
        Frames(1);
        Assert.Equal(LifecycleStage.Destroyed, probe.Stage);

#if DEBUG
        var error = Assert.Throws<InvalidOperationException>(() => probe.enabled = true);
        Assert.Equal("illegal lifecycle move: Probe on \"a\" cannot be enabled (OnEnable): it is destroyed", error.Message);
#else
        probe.enabled = true;
        Assert.Contains(LogLines.Messages(Pellivar.Engine.Logging.LogLevel.Error), m => m == "illegal lifecycle move: Probe on \"a\" cannot be enabled (OnEnable): it is destroyed");
#endif
        Assert.False(probe.enabled);
        Assert.Equal(1, probe.Enables);
    }

    [Fact]
    public void Destroying_twice_and_enabling_a_component_marked_for_destruction_are_no_faults()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.enabled = false;
        EngineObject.Destroy(probe);
        EngineObject.Destroy(probe);
        probe.enabled = true;
        EngineObject.Destroy(probe.gameObject);
        EngineObject.Destroy(probe.gameObject);
        Frames(1);

        Assert.Equal(LifecycleStage.Destroyed, probe.Stage);
        Assert.Equal(ObjectStage.Destroyed, probe.gameObject.Stage);
        Assert.Equal(1, probe.Enables);
    }
}
