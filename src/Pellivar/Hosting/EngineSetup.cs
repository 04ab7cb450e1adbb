using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.App.Hosting;

/// <summary>
/// Installs the engine's systems: input and the UI events it feeds, then the engine's own systems
/// (physics, tweens, particles, sound), the same list the tests' engine runs. The loop runs each
/// in its declared place in the frame. Main thread, on a freshly initialised engine.
/// </summary>
public static class EngineSetup
{
    public static InputSystem Install(IInputSource input, IAudioSink? sound = null)
    {
        UIAssets.Register();
        RenderingAssets.Register();
        var events = new EventSystem();
        var inputSystem = new InputSystem(input, events);
        EngineLoop.AddSystems([inputSystem, events, .. EngineSystems.Create(sound)]);
        return inputSystem;
    }
}
