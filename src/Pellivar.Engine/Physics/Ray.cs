using System.Numerics;

namespace Pellivar.Engine.Physics;

/// <summary>A half line from <see cref="origin"/> along <see cref="direction"/>, which is always of unit length.</summary>
public readonly struct Ray
{
    /// <summary>Makes a ray; the direction is normalised, and a zero direction is refused.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 1e-20f) || !float.IsFinite(lengthSquared))
            throw new ArgumentException($"a ray needs a finite, non-zero direction, not {direction}", nameof(direction));
        this.origin = origin;
        this.direction = direction / MathF.Sqrt(lengthSquared);
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin}, {direction})";
}
