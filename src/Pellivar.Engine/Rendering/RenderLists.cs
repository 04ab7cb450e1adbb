namespace Pellivar.Engine.Rendering;

/// <summary>One engine's enabled drawables, cameras and lights, behind <see cref="RenderWorld"/>. Main thread only.</summary>
internal sealed class RenderLists
{
    public readonly List<MeshRenderer> Renderers = [];
    public readonly List<TextMesh> Texts = [];
    public readonly List<ParticleSystem> Particles = [];
    public readonly List<Camera> Cameras = [];
    public readonly List<Light> Lights = [];
}
