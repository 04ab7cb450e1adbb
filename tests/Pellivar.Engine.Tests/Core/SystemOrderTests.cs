/*
 * Checks how the engine loop orders its systems and which ones it accepts. Small systems write a
 * name into a shared list in BeginFrame, so the list shows the order of the passes, while other
 * tests read EngineLoop.Systems directly. The class starts a bare engine itself, since several
 * tests compare the whole list of systems and need it to begin empty.
 */
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.Core;

/// <summary>Systems run in their declared order whatever order they are added in, one of each kind.</summary>
public sealed class SystemOrderTests : IDisposable
{
    private sealed class Drawing(List<string> passes) : IEngineSystem
    {
        public int Order => SystemOrder.Rendering;
        public void BeginFrame() => passes.Add("draw");
    }

    private sealed class Watcher(List<string> passes, string name, int order) : IEngineSystem
    {
        public int Order => order;
        public void BeginFrame() => passes.Add(name);
    }

    public SystemOrderTests() => EngineLoop.Initialize(new Timing.ManualClock());

    public void Dispose() => EngineLoop.Shutdown();

    [Fact]
    public void The_engines_systems_run_in_the_frame_order_of_the_game_whatever_order_they_come_in()
    {
        var passes = new List<string>();
        EngineLoop.AddSystem(new Drawing(passes));
        var events = new EventSystem();
        // The systems arrive out of order on purpose: Drawing is already in, the engine's own come
        // reversed, and the input system comes last although it must run first.
        EngineLoop.AddSystems([.. EngineSystems.Create().Reverse(), events, new InputSystem(new ScriptedInputSource(), events)]);

        Assert.Equal([typeof(InputSystem), typeof(PhysicsSystem), typeof(TweenSystem), typeof(EventSystem), typeof(ParticleSimulator), typeof(AudioSystem), typeof(Drawing)],
            EngineLoop.Systems.Select(s => s.GetType()));
    }

    [Fact]
    public void Systems_of_equal_order_keep_the_order_they_were_added_in_and_one_added_during_a_pass_waits_for_the_next()
    {
        var passes = new List<string>();
        EngineLoop.AddSystem(new Watcher(passes, "first", 5));
        EngineLoop.AddSystem(new Adder(passes));
        EngineLoop.Step(1f / 60f);
        EngineLoop.Step(1f / 60f);

        // In the first step "adder" adds the new system, which does not run until the second:
        // first, adder, then first, adder, added. It comes last there because all three have order
        // 5 and it was added last.
        Assert.Equal(["first", "adder", "first", "adder", "added"], passes);
    }

    // Adds a system of the same order from inside a pass, once.
    private sealed class Adder(List<string> passes) : IEngineSystem
    {
        public int Order => 5;

        public void BeginFrame()
        {
            passes.Add("adder");
            // The check keeps the second pass from adding another system of the same kind, which
            // the loop would refuse with an exception.
            if (EngineLoop.GetSystem<Added>() is null) EngineLoop.AddSystem(new Added(passes));
        }
    }

    private sealed class Added(List<string> passes) : IEngineSystem
    {
        public int Order => 5;
        public void BeginFrame() => passes.Add("added");
    }

    [Fact]
    public void A_second_system_of_a_kind_is_refused()
    {
        EngineLoop.AddSystem(new TweenSystem());
        var error = Assert.Throws<InvalidOperationException>(() => EngineLoop.AddSystem(new TweenSystem()));
        Assert.Contains("already runs a TweenSystem", error.Message);
        // The refused system leaves no trace: the list still holds just the first one.
        Assert.Single(EngineLoop.Systems);
    }

    [Fact]
    public void No_system_installs_itself_on_first_use()
    {
        // Without a tween system the call must fail with a clear message, not create one quietly.
        var error = Assert.Throws<InvalidOperationException>(() => Tweens.Sequence());
        Assert.Contains("no tween system", error.Message);
        Assert.Throws<InvalidOperationException>(() => AudioSystem.Current);
        // Emitting particles is different: it must not throw without a simulator, and the last
        // check shows that it adds none either.
        new GameObject("sparks").AddComponent<ParticleSystem>().Emit(3);
        Assert.Null(PhysicsSystem.Active);
        Assert.Empty(EngineLoop.Systems);
    }
}
