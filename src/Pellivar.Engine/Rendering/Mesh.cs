using System.Numerics;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Rendering;

/// <summary>
/// Indexed triangle geometry. Triangles wind clockwise seen from their front side. Arrays are held,
/// not copied: after changing one in place call <see cref="MarkModified"/>, so the renderer uploads it
/// again (assigning an array does that itself). Main thread only.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    public string name { get; set; } = "Mesh";

    /// <summary>Grows on every change of the geometry; the renderer re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; MarkModified(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles { get => _triangles; set { _triangles = value ?? []; MarkModified(); } }

    /// <summary>One normal per vertex, or empty to have them computed.</summary>
    public Vector3[] normals { get => _normals; set { _normals = value ?? []; MarkModified(); } }

    /// <summary>Texture coordinates per vertex, v = 0 at the bottom of the image.</summary>
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; MarkModified(); } }

    /// <summary>Colour per vertex, multiplied with the material colour; empty means white.</summary>
    public Color[] colors { get => _colors; set { _colors = value ?? []; MarkModified(); } }

    public int vertexCount => _vertices.Length;

    public Bounds bounds { get; private set; }

    public void MarkModified()
    {
        version++;
        bounds = Bounds.Enclosing(_vertices);
    }

    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _normals = [];
        _uv = [];
        _colors = [];
        MarkModified();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals() => normals = SmoothNormals(_vertices, _triangles);

    /// <summary>Area-weighted vertex normals of a well-formed triangle list; isolated vertices get +y.</summary>
    public static Vector3[] SmoothNormals(Vector3[] vertices, int[] triangles)
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = FaceNormal(vertices[a], vertices[b], vertices[c]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>The unnormalised normal of a clockwise-wound triangle (its length is twice the area).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>
    /// Checks that every index points at a vertex and every per-vertex array matches the vertex count;
    /// the message names the first fault.
    /// </summary>
    public string? Validate()
    {
        if (_triangles.Length % 3 != 0) return $"{name}: {_triangles.Length} indices is not a whole number of triangles";
        foreach (var i in _triangles)
            if (i < 0 || i >= _vertices.Length) return $"{name}: index {i} outside {_vertices.Length} vertices";
        if (_normals.Length is not 0 && _normals.Length != _vertices.Length) return $"{name}: {_normals.Length} normals for {_vertices.Length} vertices";
        if (_uv.Length is not 0 && _uv.Length != _vertices.Length) return $"{name}: {_uv.Length} uvs for {_vertices.Length} vertices";
        if (_colors.Length is not 0 && _colors.Length != _vertices.Length) return $"{name}: {_colors.Length} colours for {_vertices.Length} vertices";
        return null;
    }

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh Copy() => new(name)
    {
        _vertices = (Vector3[])_vertices.Clone(),
        _triangles = (int[])_triangles.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _colors = (Color[])_colors.Clone(),
        bounds = bounds,
    };

    public override string ToString() => $"{name} ({vertexCount} vertices, {_triangles.Length / 3} triangles)";
}
