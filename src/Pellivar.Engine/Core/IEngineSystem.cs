namespace Pellivar.Engine.Core;

/// <summary>
/// A part of the engine that runs at fixed points of every frame (physics, input, tweens, UI,
/// drawing). All hooks run on the main thread, the systems in their <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Where the system runs among the others in every pass; see <see cref="SystemOrder"/>.</summary>
    int Order { get; }

    /// <summary>First thing in a frame: read input, refresh devices.</summary>
    void BeginFrame() { }

    /// <summary>One physics step of <see cref="Timing.Time.fixedDeltaTime"/>, after the components' fixed-step hooks.</summary>
    void FixedStep() { }

    /// <summary>After the components' late updates: tweens, UI layout and events.</summary>
    void AfterLateUpdate() { }

    /// <summary>Draws the frame.</summary>
    void Render() { }

    /// <summary>After drawing and end-of-frame routines, before destruction and scene switches.</summary>
    void EndFrame() { }

    /// <summary>The engine is reset or shut down; drop every reference to objects.</summary>
    void Shutdown() { }
}
