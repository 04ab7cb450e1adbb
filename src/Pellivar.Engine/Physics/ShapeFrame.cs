using System.Numerics;

namespace Pellivar.Engine.Physics;

/// <summary>
/// What a collider's shapes are built for: its world scale, its pose in its body's frame, and
/// whether it sits on the body's own transform (a child collider can move within its body).
/// </summary>
internal readonly record struct ShapeFrame(Vector3 Scale, Vector3 Offset, Quaternion Rotation, bool OnBodyTransform)
{
    /// <summary>The frame of a collider on its body's own transform: only its scale counts.</summary>
    public static ShapeFrame OnBody(Vector3 scale) => new(scale, Vector3.Zero, Quaternion.Identity, true);

    /// <summary>A point of the collider's own (unscaled) space in the body's frame.</summary>
    public Vector3 ToBody(Vector3 local) => Vector3.Transform(local * Scale, Rotation) + Offset;

    /// <summary>Equal within <paramref name="tolerance"/> units for scale and offset, and a tenth of it in 1 − |cos| of half the turn between the rotations.</summary>
    public bool NearlyEquals(in ShapeFrame other, float tolerance = 1e-5f) =>
        OnBodyTransform == other.OnBodyTransform
        && Vector3.DistanceSquared(Scale, other.Scale) <= tolerance * tolerance
        && Vector3.DistanceSquared(Offset, other.Offset) <= tolerance * tolerance
        && MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) >= 1f - tolerance / 10;
}
