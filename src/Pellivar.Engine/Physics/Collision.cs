using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>What a solid contact reports to the behaviours of the objects that touched.</summary>
public sealed class Collision(Collider collider, Vector3 point, Vector3 relativeVelocity)
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; } = collider;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Vector3 point { get; } = point;

    public Vector3 relativeVelocity { get; } = relativeVelocity;
}
