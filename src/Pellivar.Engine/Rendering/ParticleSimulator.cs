using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Rendering;

/// <summary>Moves every enabled particle system on by the frame's game time, after the late updates.</summary>
public sealed class ParticleSimulator : IEngineSystem
{
    public int Order => SystemOrder.Particles;

    /// <summary>Adds the simulator to the loop unless it is there already. Main thread.</summary>
    public static void EnsureInstalled()
    {
        if (EngineLoop.GetSystem<ParticleSimulator>() is null) EngineLoop.AddSystem(new ParticleSimulator());
    }

    public void AfterLateUpdate()
    {
        var dt = Time.deltaTime;
        var systems = RenderWorld.particleSystems;
        for (var i = 0; i < systems.Count; i++) systems[i].Simulate(dt);
    }
}
