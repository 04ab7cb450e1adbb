using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.Physics;

/// <summary>
/// A solid surface of triangles from vertex data, scaled with the object. A triangle winds
/// clockwise seen from its front, as meshes do, and is solid from the front. Meant for static and
/// kinematic geometry; a dynamic body does not carry one. As a trigger it acts as its bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    /// <summary>Vertex positions in the object's own coordinates.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Three indices into <see cref="vertices"/> per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Replaces vertices and triangles together, rebuilding the shape once.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        _vertices = meshVertices ?? [];
        _triangles = meshTriangles ?? [];
        ShapeChanged();
    }

    internal override RigidBodyShape[] BuildShapes(in ShapeFrame frame)
    {
        var problem = FindProblem();
        if (problem is not null)
        {
            Log.Error($"mesh collider on \"{gameObject.Path}\" has no shape: {problem}");
            return [];
        }
        if (_triangles.Length == 0) return [];
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++) points[i] = PhysicsConvert.ToJ(frame.ToBody(_vertices[i]));
        // Our triangles wind clockwise seen from the front; the simulation's wind the other way.
        var indices = new int[_triangles.Length];
        for (var i = 0; i < indices.Length; i += 3)
        {
            indices[i] = _triangles[i];
            indices[i + 1] = _triangles[i + 2];
            indices[i + 2] = _triangles[i + 1];
        }
        try
        {
            var mesh = new TriangleMesh(points, indices, ignoreDegenerated: true);
            return [.. TriangleShape.CreateAllShapes(mesh)];
        }
        catch (ArgumentException e)
        {
            Log.Error($"mesh collider on \"{gameObject.Path}\" has no shape: {e.Message}");
            return [];
        }
    }

    internal override TriggerVolume BuildTriggerVolume(Vector3 scale)
    {
        if (_vertices.Length == 0) return TriggerVolume.Box(Vector3.Zero, new Vector3(MinimumExtent));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v * scale);
            max = Vector3.Max(max, v * scale);
        }
        return TriggerVolume.Box((min + max) / 2, Vector3.Max((max - min) / 2, new Vector3(MinimumExtent)));
    }

    private string? FindProblem()
    {
        if (_triangles.Length % 3 != 0) return $"{_triangles.Length} triangle indices is not a multiple of three";
        foreach (var v in _vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return $"vertex {v} is not finite";
        foreach (var index in _triangles)
            if (index < 0 || index >= _vertices.Length) return $"triangle index {index} is outside the {_vertices.Length} vertices";
        return null;
    }
}
