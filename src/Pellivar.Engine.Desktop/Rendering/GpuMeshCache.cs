using System.Numerics;
using Pellivar.Engine.Logging;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU and keeps them while they are drawn; a mesh is uploaded again
/// when its version changes, and freed after it has gone unused for a while. A mesh drawn without
/// a texture and without vertex colours gets a lean upload of positions and normals only, for
/// <see cref="LitShader.Lean"/>; the full one carries texture coordinates and colours as well.
/// Main thread only.
/// </summary>
internal sealed unsafe class GpuMeshCache
{
    private const int EvictAfterFrames = 600;
    private readonly Dictionary<(Engine.Rendering.Mesh Mesh, bool Lean), Entry> _entries = new(new EntryKeyComparer());
    private readonly Dictionary<Engine.Rendering.Mesh, (int Version, bool Coloured)> _coloured = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(Engine.Rendering.Mesh, int)> _reportedBroken = [];
    private readonly List<(Engine.Rendering.Mesh, bool)> _stale = [];

    private sealed class EntryKeyComparer : IEqualityComparer<(Engine.Rendering.Mesh Mesh, bool Lean)>
    {
        public bool Equals((Engine.Rendering.Mesh Mesh, bool Lean) a, (Engine.Rendering.Mesh Mesh, bool Lean) b) => ReferenceEquals(a.Mesh, b.Mesh) && a.Lean == b.Lean;

        public int GetHashCode((Engine.Rendering.Mesh Mesh, bool Lean) key) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Mesh) * 2 + (key.Lean ? 1 : 0);
    }

    private sealed class Entry
    {
        public RMesh Gpu;
        public int Version;
        public int LastUsedFrame;
        public bool Drawable;
    }

    /// <summary>True when some vertex of the mesh has a colour other than white: the lean layout would lose it.</summary>
    public bool HasVertexColours(Engine.Rendering.Mesh mesh)
    {
        if (_coloured.TryGetValue(mesh, out var known) && known.Version == mesh.version) return known.Coloured;
        var coloured = false;
        foreach (var c in mesh.colors)
            if (c != Mathematics.Color.White) coloured = true;
        _coloured[mesh] = (mesh.version, coloured);
        return coloured;
    }

    /// <summary>The uploaded mesh, lean or full, or false when the mesh cannot be drawn (the fault is logged once).</summary>
    public bool TryGet(Engine.Rendering.Mesh mesh, int frame, bool lean, out RMesh gpu)
    {
        if (!_entries.TryGetValue((mesh, lean), out var e))
        {
            e = new Entry { Version = mesh.version - 1 };
            _entries[(mesh, lean)] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Version != mesh.version)
        {
            if (e.Drawable) Raylib.UnloadMesh(e.Gpu);
            e.Gpu = default;
            e.Version = mesh.version;
            e.Drawable = Upload(mesh, lean, out e.Gpu);
        }
        gpu = e.Gpu;
        return e.Drawable;
    }

    private bool Upload(Engine.Rendering.Mesh mesh, bool lean, out RMesh gpu)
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
            TexCoords = lean ? null : (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = lean ? null : (byte*)Raylib.MemAlloc((uint)(n * 4)),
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
            if (lean) continue;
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
        foreach (var key in _stale)
        {
            var e = _entries[key];
            if (e.Drawable) Raylib.UnloadMesh(e.Gpu);
            _entries.Remove(key);
            _coloured.Remove(key.Item1);
        }
    }

    public void Clear()
    {
        foreach (var e in _entries.Values)
            if (e.Drawable) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
        _coloured.Clear();
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
