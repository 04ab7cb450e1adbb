using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;

namespace Pellivar.App.Hosting;

/// <summary>
/// Installs the engine's systems in the order a frame needs them: input (and the UI events it
/// feeds) first, physics in the fixed steps, then tweens before the canvases lay themselves out,
/// particles, and sound. Main thread, on a freshly initialised engine.
/// </summary>
public static class EngineSetup
{
    public static InputSystem Install(IInputSource input, IAudioSink? sound = null)
    {
        UIAssets.Register();
        RenderingAssets.Register();
        var events = new EventSystem();
        var inputSystem = new InputSystem(input, events);
        EngineLoop.AddSystem(inputSystem);
        PhysicsSystem.Install();
        _ = Tweens.System;
        EngineLoop.AddSystem(events);
        ParticleSimulator.EnsureInstalled();
        EngineLoop.AddSystem(new AudioSystem(sound));
        return inputSystem;
    }
}
