using System.Numerics;
using Pellivar.Engine.Rendering;
using Raylib_cs;
using Material = Pellivar.Engine.Rendering.Material;
using Mesh = Pellivar.Engine.Rendering.Mesh;
using EngineColor = Pellivar.Engine.Mathematics.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>A blended mesh renderer waiting for its turn among the see-through things of the frame.</summary>
internal readonly record struct BlendedMesh(MeshRenderer Renderer, Mesh Mesh, float DistanceSquared, int Queue);

/// <summary>
/// Draws every enabled mesh renderer. Opaque ones are grouped by mesh, texture and shading into
/// instanced batches; blended ones are collected for <see cref="TransparentPass"/>, which draws
/// them one by one among the labels and particles. Main thread only.
/// </summary>
internal sealed unsafe class MeshPass
{
    /// <summary>Raylib's names for the faces culling removes.</summary>
    public const int CullFrontFaces = 0, CullBackFaces = 1;

    // The pass's own, never one shared with another renderer: materials are mutable objects.
    private readonly Material _defaultMaterial = new(new EngineColor(0.8f, 0.8f, 0.8f));

    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly LitShader _plain;
    private readonly LitShader _textured;
    private readonly LitShader _lean;
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _activeBatches = [];
    private readonly List<BlendedMesh> _blended = [];

    private readonly record struct BatchKey(uint Vao, uint TextureId, bool Lit, bool Mirrored);

    private sealed class Batch
    {
        public Raylib_cs.Mesh Mesh;
        public RTexture Texture;
        public bool Lit;
        public bool Mirrored;
        public bool Lean;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    public MeshPass(GpuMeshCache meshes, GpuTextureCache textures, LitShader plain, LitShader textured, LitShader lean)
    {
        _lean = lean;
        _meshes = meshes;
        _textures = textures;
        _plain = plain;
        _textured = textured;
    }

    /// <summary>Number of instanced draw calls in the last frame (for the benchmark and diagnostics).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>The blended renderers found by the last <see cref="DrawOpaque"/>.</summary>
    public IReadOnlyList<BlendedMesh> Blended => _blended;

    public void DrawOpaque(int frame, Vector3 cameraPosition)
    {
        _blended.Clear();
        foreach (var b in _activeBatches) b.Count = 0;
        _activeBatches.Clear();
        LastDrawCalls = 0;

        var renderers = RenderWorld.meshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.drawnMesh;
            if (mesh is null) continue;
            var material = r.sharedMaterial ?? _defaultMaterial;
            if (material.shading == Shading.SkyGradient) material = _defaultMaterial;
            if (material.isBlended)
            {
                _blended.Add(new BlendedMesh(r, mesh, Vector3.DistanceSquared(r.transform.position, cameraPosition), material.renderQueue));
                continue;
            }
            var texture = material.mainTexture is { } t ? _textures.Get(t, frame) : default;
            var lean = IsLean(mesh, texture);
            if (!_meshes.TryGet(mesh, frame, lean, out var gpu)) continue;
            var world = r.transform.localToWorldMatrix;
            var key = new BatchKey(gpu.VaoId, texture.Id, material.shading == Shading.Lit, IsMirrored(world));
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch();
            if (batch.Count == 0)
            {
                batch.Mesh = gpu;
                batch.Texture = texture;
                batch.Lit = key.Lit;
                batch.Mirrored = key.Mirrored;
                batch.Lean = lean;
                _activeBatches.Add(batch);
            }
            batch.Add(InstanceMatrix(world, material.color));
        }

        foreach (var b in _activeBatches)
        {
            if (b.Mirrored) MirrorCulling(true);
            fixed (Matrix4x4* p = b.Transforms) ShaderFor(b.Texture, b.Lean).Draw(b.Mesh, b.Texture, b.Lit, p, b.Count);
            if (b.Mirrored) MirrorCulling(false);
            LastDrawCalls++;
        }
    }

    /// <summary>Draws one blended renderer; the caller has turned depth writing off.</summary>
    public void DrawBlended(in BlendedMesh item, int frame)
    {
        var material = item.Renderer.sharedMaterial ?? _defaultMaterial;
        var texture = material.mainTexture is { } t ? _textures.Get(t, frame) : default;
        var lean = IsLean(item.Mesh, texture);
        if (!_meshes.TryGet(item.Mesh, frame, lean, out var gpu)) return;
        var world = item.Renderer.transform.localToWorldMatrix;
        var m = InstanceMatrix(world, material.color);
        var mirrored = IsMirrored(world);
        if (mirrored) MirrorCulling(true);
        ShaderFor(texture, lean).Draw(gpu, texture, material.shading == Shading.Lit, &m, 1);
        if (mirrored) MirrorCulling(false);
        LastDrawCalls++;
    }

    private bool IsLean(Mesh mesh, RTexture texture) => texture.Id == 0 && !_meshes.HasVertexColours(mesh);

    private LitShader ShaderFor(RTexture texture, bool lean) => lean ? _lean : texture.Id == 0 ? _plain : _textured;

    // A negative scale turns the winding of every triangle around, so its front faces are the other ones.
    private static bool IsMirrored(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0;

    private static void MirrorCulling(bool mirrored)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(mirrored ? CullBackFaces : CullFrontFaces);
    }

    // The engine's matrices act on row vectors; Raylib's on column vectors, hence the transpose.
    // The bottom row of an affine column-vector matrix is (0, 0, 0, 1); the shader reads the colour there.
    private static Matrix4x4 InstanceMatrix(in Matrix4x4 localToWorld, EngineColor color)
    {
        var m = Matrix4x4.Transpose(localToWorld);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }
}
