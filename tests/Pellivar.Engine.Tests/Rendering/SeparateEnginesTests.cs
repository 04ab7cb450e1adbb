/*
 * RunEngine starts an engine on the calling thread, changes its settings to values derived from k,
 * and takes two snapshots with Look, one before and one after waiting at a barrier. Comparing the
 * two snapshots shows whether another engine's writes leaked in; comparing the results of two
 * engines shows that they really differed. The second test uses the same helper to leave changed
 * settings behind before it starts a fresh engine.
 */
using System.Numerics;
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;
using PhysicsSettings = Pellivar.Engine.Physics.Physics;

namespace Pellivar.Engine.Tests.Rendering;

/// <summary>
/// Two engines running at once on two threads each keep their own physics settings, screen, look,
/// window, shared meshes and sprites, GUI settings, UI event system, tween defaults and sound
/// settings, and a new engine starts from the defaults whatever the last one left.
/// </summary>
public sealed class SeparateEnginesTests
{
    /// <summary>
    /// Being a record, it compares member by member, so one Assert.Equal covers the whole snapshot.
    /// A setting added to the engine is covered only once it is added here and in Look.
    /// </summary>
    private sealed record Seen(Vector3 Gravity, bool RaysHitTriggers, int ScreenWidth, Material? Sky, Color Ambient, IWindowControl? Window,
        Mesh Sphere, Sprite Circle, Color GuiColor, int FontSize, EventSystem? Events, Ease Ease, float Volume, bool Paused);

    private sealed class Window : IWindowControl
    {
        public bool fullScreen { get; private set; }

        public void SetFullScreen(bool on) => fullScreen = on;
    }

    /// <summary>
    /// Reads the engine current on the calling thread, so it must be called while one is running.
    /// Asking for the shared sphere and circle may also create them, which is why the first call
    /// belongs before the barrier.
    /// </summary>
    private static Seen Look() => new(PhysicsSettings.gravity, PhysicsSettings.queriesHitTriggers, Screen.width, RenderSettings.skybox,
        RenderSettings.ambientLight, WindowControl.current, Primitives.Shared(PrimitiveType.Sphere), SpriteShapes.Circle(8),
        GUI.color, GUI.fontSize, EventSystem.current, Tweens.DefaultEase, AudioListener.volume, AudioListener.pause);

    // Sets everything the engine's own way, waits until the other engine has too, then reads it back.
    private static (Seen Set, Seen Read) RunEngine(int k, Barrier bothSet)
    {
        // Disposal comes after the return value is built, so the second Look still sees this
        // engine.
        using var engine = EngineContext.Start();
        PhysicsSettings.gravity = new Vector3(0, -k, 0);
        PhysicsSettings.queriesHitTriggers = k % 2 == 0;
        Screen.SetSize(100 * k, 200 * k);
        RenderSettings.skybox = new Material(new Color(k / 10f, 0, 0));
        RenderSettings.ambientLight = new Color(0, k / 10f, 0);
        WindowControl.current = new Window();
        GUI.color = new Color(0, 0, k / 10f);
        GUI.fontSize = 10 * k;
        // The instance is not kept because constructing it is enough to make it
        // EventSystem.current.
        _ = new EventSystem();
        Tweens.DefaultEase = k % 2 == 0 ? Ease.Linear : Ease.InOutSine;
        AudioListener.volume = k / 10f;
        AudioListener.pause = k % 2 == 0;
        var set = Look();
        // Neither thread reads back until both have written. Without this wait, one engine could
        // finish before the other had changed anything, and a leak would go unseen.
        bothSet.SignalAndWait();
        return (set, Look());
    }

    [Fact]
    public void Two_engines_on_two_threads_see_only_their_own_state()
    {
        using var bothSet = new Barrier(2);
        var results = new (Seen Set, Seen Read)[2];
        // Each thread writes only its own slot, k - 1, and the results are read after Join, so no
        // lock is needed.
        var threads = new[] { 1, 2 }.Select(k => new Thread(() => results[k - 1] = RunEngine(k, bothSet))).ToArray();
        foreach (var t in threads) t.Start();
        // Join returns false when the time runs out, so a hang fails the test instead of blocking
        // the run.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)));

        foreach (var (set, read) in results) Assert.Equal(set, read);
        var (one, two) = (results[0].Read, results[1].Read);
        Assert.NotEqual(one.Gravity, two.Gravity);
        Assert.NotEqual(one.ScreenWidth, two.ScreenWidth);
        Assert.NotSame(one.Window, two.Window);
        Assert.NotSame(one.Sphere, two.Sphere);
        Assert.NotSame(one.Circle, two.Circle);
        Assert.NotSame(one.Events, two.Events);
        Assert.NotEqual(one.Ease, two.Ease);
    }

    [Fact]
    public void A_new_engine_starts_from_the_defaults()
    {
        Seen defaults;
        using (EngineContext.Start()) defaults = Look();
        // A barrier for one participant lets it straight through, so RunEngine works here without
        // a partner.
        using (var bothSet = new Barrier(1)) _ = RunEngine(3, bothSet);
        using (EngineContext.Start())
        {
            var fresh = Look();
            // The sphere and circle are built anew for each engine, so they are taken from the
            // fresh snapshot to leave only the settings to compare.
            Assert.Equal(defaults with { Sphere = fresh.Sphere, Circle = fresh.Circle }, fresh);
            Assert.NotSame(defaults.Sphere, fresh.Sphere);
        }
        Assert.Equal((PhysicsSettings.DefaultGravity, true, 1080, null, GUI.DefaultFontSize, null, Ease.OutQuad, 1f, false),
            (defaults.Gravity, defaults.RaysHitTriggers, defaults.ScreenWidth, defaults.Sky, defaults.FontSize, defaults.Events, defaults.Ease, defaults.Volume, defaults.Paused));
    }
}
