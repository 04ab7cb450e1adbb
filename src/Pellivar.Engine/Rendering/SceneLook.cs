using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Rendering;

/// <summary>One engine's sky and light behind <see cref="RenderSettings"/>. Main thread only.</summary>
internal sealed class SceneLook
{
    public Material? Skybox { get; set; }

    public Color AmbientLight { get; set; } = new(0.42f, 0.44f, 0.5f);

    public Light? Sun { get; set; }
}
