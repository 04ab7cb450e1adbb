using System.Numerics;
using Pellivar.Engine.Logging;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU and keeps them while they are drawn; a mesh is uploaded again
/// when its version changes, and freed after it has gone unused for a while. Main thread only.
/// </summary>
internal sealed unsafe class GpuMeshCache
{
    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Engine.Rendering.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(Engine.Rendering.Mesh, int)> _reportedBroken = [];
    private readonly List<Engine.Rendering.Mesh> _stale = [];

    private sealed class Entry
    {
        public RMesh Gpu;
        public int Version;
        public int LastUsedFrame;
        public bool Drawable;
    }

    /// <summary>The uploaded mesh, or false when the mesh cannot be drawn (the fault is logged once).</summary>
    public bool TryGet(Engine.Rendering.Mesh mesh, int frame, out RMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.version - 1 };
            _entries[mesh] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Version != mesh.version)
        {
            if (e.Drawable) Raylib.UnloadMesh(e.Gpu);
            e.Gpu = default;
            e.Version = mesh.version;
            e.Drawable = Upload(mesh, out e.Gpu);
        }
        gpu = e.Gpu;
        return e.Drawable;
    }

    private bool Upload(Engine.Rendering.Mesh mesh, out RMesh gpu)
    {
        gpu = default;
        var fault = mesh.Validate();
        if (fault is null && mesh.vertexCount > ushort.MaxValue) fault = $"{mesh.name}: {mesh.vertexCount} vertices, more than the {ushort.MaxValue} one mesh can draw";
        if (fault is null && mesh.triangles.Length == 0) fault = $"{mesh.name}: no triangles";
        if (fault is not null)
        {
            if (_reportedBroken.Add((mesh, mesh.version))) Log.Error($"mesh not drawn: {fault}");
            return false;
        }

        var n = mesh.vertexCount;
        var normals = mesh.normals.Length == n ? mesh.normals : Engine.Rendering.Mesh.SmoothNormals(mesh.vertices, mesh.triangles);
        var m = new RMesh
        {
            VertexCount = n,
            TriangleCount = mesh.triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.triangles.Length * sizeof(ushort))),
        };
        for (var i = 0; i < n; i++)
        {
            var v = mesh.vertices[i];
            m.Vertices[i * 3] = v.X;
            m.Vertices[i * 3 + 1] = v.Y;
            m.Vertices[i * 3 + 2] = v.Z;
            var nn = normals[i];
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var uv = mesh.uv.Length == n ? mesh.uv[i] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
            var c = mesh.colors.Length == n ? mesh.colors[i] : Mathematics.Color.White;
            m.Colors[i * 4] = ToByte(c.R);
            m.Colors[i * 4 + 1] = ToByte(c.G);
            m.Colors[i * 4 + 2] = ToByte(c.B);
            m.Colors[i * 4 + 3] = ToByte(c.A);
        }
        for (var i = 0; i < mesh.triangles.Length; i++) m.Indices[i] = (ushort)mesh.triangles[i];
        Raylib.UploadMesh(ref m, false);
        gpu = m;
        return true;
    }

    /// <summary>Frees meshes not drawn for a while. Called once a frame.</summary>
    public void Sweep(int frame)
    {
        if (frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastUsedFrame > EvictAfterFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            var e = _entries[mesh];
            if (e.Drawable) Raylib.UnloadMesh(e.Gpu);
            _entries.Remove(mesh);
        }
    }

    public void Clear()
    {
        foreach (var e in _entries.Values)
            if (e.Drawable) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
