using System.Numerics;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Tweening;

/// <summary>How a tween moves a value of type <typeparamref name="T"/> between two values.</summary>
public interface ITweenInterpolator<T>
{
    /// <summary>The value at progress <paramref name="t"/>; not clamped, so overshooting curves work.</summary>
    T Lerp(T from, T to, float t);

    /// <summary><paramref name="value"/> moved <paramref name="times"/> times by the change from <paramref name="from"/> to <paramref name="to"/>.</summary>
    T Shift(T value, T from, T to, int times);
}

/// <summary>The interpolators of the built-in value types.</summary>
public static class TweenInterpolators
{
    public static readonly ITweenInterpolator<float> Float = new FloatInterpolator();
    public static readonly ITweenInterpolator<Vector2> Vector2 = new Vector2Interpolator();
    public static readonly ITweenInterpolator<Vector3> Vector3 = new Vector3Interpolator();
    public static readonly ITweenInterpolator<Color> Color = new ColorInterpolator();

    /// <summary>Rotations by the shortest path.</summary>
    public static readonly ITweenInterpolator<Quaternion> Rotation = new RotationInterpolator();

    private sealed class FloatInterpolator : ITweenInterpolator<float>
    {
        public float Lerp(float from, float to, float t) => from + (to - from) * t;
        public float Shift(float value, float from, float to, int times) => value + (to - from) * times;
    }

    private sealed class Vector2Interpolator : ITweenInterpolator<Vector2>
    {
        public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
        public Vector2 Shift(Vector2 value, Vector2 from, Vector2 to, int times) => value + (to - from) * times;
    }

    private sealed class Vector3Interpolator : ITweenInterpolator<Vector3>
    {
        public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
        public Vector3 Shift(Vector3 value, Vector3 from, Vector3 to, int times) => value + (to - from) * times;
    }

    private sealed class ColorInterpolator : ITweenInterpolator<Color>
    {
        public Color Lerp(Color from, Color to, float t) => Mathematics.Color.LerpUnclamped(from, to, t);
        public Color Shift(Color value, Color from, Color to, int times) => value + (to - from) * times;
    }

    private sealed class RotationInterpolator : ITweenInterpolator<Quaternion>
    {
        public Quaternion Lerp(Quaternion from, Quaternion to, float t)
        {
            // Slerp takes the short way only when both lie in the same hemisphere.
            if (Quaternion.Dot(from, to) < 0f) to = Quaternion.Negate(to);
            return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
        }

        public Quaternion Shift(Quaternion value, Quaternion from, Quaternion to, int times)
        {
            var step = Quaternion.Inverse(from) * to;
            var result = value;
            for (var i = 0; i < times; i++) result *= step;
            return Quaternion.Normalize(result);
        }
    }
}
