using System.Numerics;
using Jitter2.Collision.Shapes;
using Pellivar.Engine.Core;
using Jitter2.LinearMath;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.Physics;

/// <summary>
/// A solid surface of triangles from vertex data or a <see cref="Mesh"/>, scaled with the object.
/// A triangle (a, b, c) is solid from its front, where (b − a) × (c − a) points, as for meshes. Meant for static and
/// kinematic geometry; a dynamic body does not carry one. As a trigger it acts as its bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private Vector3[] _vertices = [];
    [SerializeField]
    private int[] _triangles = [];
    [SerializeField]
    private Mesh? _sharedMesh;

    /// <summary>
    /// The mesh whose vertices and triangles this collider takes; assign it again after changing
    /// the mesh's arrays. Setting <see cref="vertices"/> or <see cref="triangles"/> leaves it.
    /// </summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _vertices = value?.vertices ?? [];
            _triangles = value?.triangles ?? [];
            ShapeChanged();
        }
    }

    /// <summary>Vertex positions in the object's own coordinates.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            _sharedMesh = null;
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
            _sharedMesh = null;
            ShapeChanged();
        }
    }

    /// <summary>Replaces vertices and triangles together, rebuilding the shape once.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        _vertices = meshVertices ?? [];
        _triangles = meshTriangles ?? [];
        _sharedMesh = null;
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
        try
        {
            var mesh = new TriangleMesh(points, _triangles, ignoreDegenerated: true);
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
