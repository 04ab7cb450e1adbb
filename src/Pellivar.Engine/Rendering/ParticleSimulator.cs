using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Rendering;

/// <summary>Moves every enabled particle system on by the frame's game time, after the late updates.</summary>
public sealed class ParticleSimulator : IEngineSystem
{
    public int Order => SystemOrder.Particles;

    public void AfterLateUpdate()
    {
        var dt = Time.deltaTime;
        var systems = RenderWorld.particleSystems;
        for (var i = 0; i < systems.Count; i++) systems[i].Simulate(dt);
    }
}
