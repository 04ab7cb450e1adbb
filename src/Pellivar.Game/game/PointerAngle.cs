using System.Numerics;

namespace Pellivar.Game.Gameplay;

/// <summary>The wheels' measure of where a pointer is around a centre.</summary>
public static class PointerAngle
{
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>
    /// The unsigned angle in degrees (0 to 180) between screen up and the direction from
    /// <paramref name="center"/> to <paramref name="pointer"/>; 0 when they coincide. It does not tell left from right.
    /// </summary>
    public static float Of(Vector2 pointer, Vector2 center)
    {
        var d = pointer - center;
        var lengths = d.Length();
        if (lengths < 1e-15f) return 0f;
        var cosine = Math.Clamp(Vector2.Dot(d, Vector2.UnitY) / lengths, -1f, 1f);
        return MathF.Acos(cosine) * RadiansToDegrees;
    }
}
