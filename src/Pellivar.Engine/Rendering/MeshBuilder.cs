using System.Numerics;

namespace Pellivar.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for the primitive shapes. Each triangle is turned so that it winds
/// clockwise seen from the side its vertex normals point to, so shapes only need correct normals.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];

    public int Count => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var face = Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]);
        if (face.LengthSquared() < 1e-14f) return;
        var facing = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, facing) < 0) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat-shaded triangle with vertices of its own.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var face = Mesh.FaceNormal(a, b, c);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0) face = -face;
        Triangle(Add(a, face, new Vector2(0, 0)), Add(b, face, new Vector2(1, 0)), Add(c, face, new Vector2(0.5f, 1)));
    }

    public Mesh Build(string name) => new(name)
    {
        vertices = _positions.ToArray(),
        normals = _normals.ToArray(),
        uv = _uv.ToArray(),
        triangles = _triangles.ToArray(),
    };
}
