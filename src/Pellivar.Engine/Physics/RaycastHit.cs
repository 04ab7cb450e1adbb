using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider collider { get; } = collider;

    /// <summary>The hit point in world space.</summary>
    public Vector3 point { get; } = point;

    /// <summary>The surface normal at the hit point, pointing out of the collider.</summary>
    public Vector3 normal { get; } = normal;

    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float distance { get; } = distance;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
