using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>A physics body moved by the simulation (dynamic) or by code (kinematic).</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public bool isKinematic;
    public bool useGravity = true;
}
