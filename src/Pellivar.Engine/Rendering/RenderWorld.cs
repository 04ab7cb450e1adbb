namespace Pellivar.Engine.Rendering;

/// <summary>
/// The drawables, cameras and lights of the loaded scenes that are enabled on active objects.
/// Components join when they are enabled and leave when disabled or destroyed, so the renderer
/// never walks the scene tree. Read on the main thread by the renderer each frame.
/// </summary>
public static class RenderWorld
{
    private static readonly List<MeshRenderer> Renderers = [];
    private static readonly List<TextMesh> Texts = [];
    private static readonly List<ParticleSystem> Particles = [];
    private static readonly List<Camera> CameraList = [];
    private static readonly List<Light> LightList = [];

    public static IReadOnlyList<MeshRenderer> meshRenderers => Renderers;
    public static IReadOnlyList<TextMesh> textMeshes => Texts;
    public static IReadOnlyList<ParticleSystem> particleSystems => Particles;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> cameras => CameraList;

    public static IReadOnlyList<Light> lights => LightList;

    internal static void Add(MeshRenderer r) => Renderers.Add(r);
    internal static void Remove(MeshRenderer r) => Renderers.Remove(r);
    internal static void Add(TextMesh t) => Texts.Add(t);
    internal static void Remove(TextMesh t) => Texts.Remove(t);
    internal static void Add(ParticleSystem p) => Particles.Add(p);
    internal static void Remove(ParticleSystem p) => Particles.Remove(p);
    internal static void Add(Camera c) => CameraList.Add(c);
    internal static void Remove(Camera c) => CameraList.Remove(c);
    internal static void Add(Light l) => LightList.Add(l);
    internal static void Remove(Light l) => LightList.Remove(l);
}
