using System.Numerics;

namespace Pellivar.Engine.Physics;

/// <summary>A sphere or a box in a collider's own frame (scale applied), as trigger overlap tests and ray tests use it.</summary>
internal readonly record struct TriggerVolume(bool IsBox, Vector3 Center, Vector3 HalfExtents, float Radius)
{
    public static TriggerVolume Sphere(Vector3 center, float radius) => new(false, center, Vector3.Zero, radius);

    public static TriggerVolume Box(Vector3 center, Vector3 halfExtents) => new(true, center, halfExtents, 0);

    /// <summary>Radius of a sphere around <see cref="Center"/> holding the whole volume.</summary>
    public float BoundingRadius => IsBox ? HalfExtents.Length() : Radius;
}
