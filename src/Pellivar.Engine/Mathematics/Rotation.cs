using System.Numerics;

namespace Pellivar.Engine.Mathematics;

/// <summary>
/// Euler angles in degrees applied in the order z, then x, then y (about fixed axes), the usual
/// convention of component engines; angles read back are brought into [0, 360).
/// </summary>
public static class Rotation
{
    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    public static Quaternion Euler(Vector3 degrees)
    {
        var r = degrees * Mathf.Deg2Rad;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries needed for the y * x * z decomposition.
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(
            Mathf.Repeat360(Round(x * Mathf.Rad2Deg)),
            Mathf.Repeat360(Round(y * Mathf.Rad2Deg)),
            Mathf.Repeat360(Round(z * Mathf.Rad2Deg)));
    }

    // Snaps float noise so that an angle written as 56 reads back as 56, not 55.99999.
    private static float Round(float degrees)
    {
        var nearest = MathF.Round(degrees, 3);
        return MathF.Abs(nearest - degrees) < 1e-4f ? nearest : degrees;
    }
}
