using Pellivar.Engine.Core;

namespace Pellivar.Engine.Rendering;

/// <summary>
/// The drawables, cameras and lights of the loaded scenes that are enabled on active objects.
/// Components join when they are enabled and leave when disabled or destroyed, so the renderer
/// never walks the scene tree. Read on the main thread by the renderer each frame: take a list
/// once per pass, not once per item.
/// </summary>
public static class RenderWorld
{
    public static IReadOnlyList<MeshRenderer> meshRenderers => Lists.Renderers;
    public static IReadOnlyList<TextMesh> textMeshes => Lists.Texts;
    public static IReadOnlyList<ParticleSystem> particleSystems => Lists.Particles;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> cameras => Lists.Cameras;

    public static IReadOnlyList<Light> lights => Lists.Lights;

    private static RenderLists Lists => EngineContext.Current.RenderLists;

    internal static void Add(MeshRenderer r) => Lists.Renderers.Add(r);
    internal static void Remove(MeshRenderer r) => Lists.Renderers.RemoveFromEitherEnd(r);
    internal static void Add(TextMesh t) => Lists.Texts.Add(t);
    internal static void Remove(TextMesh t) => Lists.Texts.RemoveFromEitherEnd(t);
    internal static void Add(ParticleSystem p) => Lists.Particles.Add(p);
    internal static void Remove(ParticleSystem p) => Lists.Particles.RemoveFromEitherEnd(p);
    internal static void Add(Camera c) => Lists.Cameras.Add(c);
    internal static void Remove(Camera c) => Lists.Cameras.RemoveFromEitherEnd(c);
    internal static void Add(Light l) => Lists.Lights.Add(l);
    internal static void Remove(Light l) => Lists.Lights.RemoveFromEitherEnd(l);
}
