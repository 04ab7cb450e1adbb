using Pellivar.Engine.Audio;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Tweening;

namespace Pellivar.Engine.Core;

/// <summary>
/// The engine's own systems, in one list that the game's set-up and the tests' engine both read, so
/// that both run them alike; the loop orders them by <see cref="IEngineSystem.Order"/>. None
/// installs itself on first use. Make them on the main thread of a running engine.
/// </summary>
public static class EngineSystems
{
    /// <summary>
    /// Physics (unless <paramref name="physics"/> is false), tweens, particles and sound (through
    /// <paramref name="sound"/>, or silent without one).
    /// </summary>
    public static IEngineSystem[] Create(IAudioSink? sound = null, bool physics = true) => physics
        ? [new PhysicsSystem(), new TweenSystem(), new ParticleSimulator(), new AudioSystem(sound)]
        : [new TweenSystem(), new ParticleSimulator(), new AudioSystem(sound)];
}
