/*
 * Sizes solid shapes and trigger volumes by one scaled radius. BuildShapes makes either a bare
 * sphere or one wrapped with an offset; TryRefit edits the existing form in place, or returns
 * false if it cannot.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>, in the object's own coordinates; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : CenteredCollider
{
    [SerializeField]
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(radius), value, "a sphere's radius must be a finite number of zero or more");
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Absolute values keep mirrored scales positive: radius 0.5 at scale (1, -3, 2) gives 1.5. A
    /// zero radius or scale ends at MinimumExtent.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) =>
        MathF.Max(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))), MinimumExtent);

    internal override RigidBodyShape[] BuildShapes(in ShapeFrame frame)
    {
        var sphere = new SphereShape(ScaledRadius(frame.Scale));
        if (IsBareIn(frame)) return [sphere];
        return [new TransformedShape(sphere, PhysicsConvert.ToJ(frame.ToBody(center)))];
    }

    internal override bool TryRefit(in ShapeFrame frame)
    {
        switch (Shapes)
        {
            // A bare sphere has nowhere to hold an offset, so once the frame needs one this falls
            // through to false.
            case [SphereShape sphere] when IsBareIn(frame):
                sphere.Radius = ScaledRadius(frame.Scale);
                return true;
            // The wrapper can take any offset, zero included, so no IsBareIn check is needed.
            case [TransformedShape { OriginalShape: SphereShape inner } moved]:
                inner.Radius = ScaledRadius(frame.Scale);
                moved.Translation = PhysicsConvert.ToJ(frame.ToBody(center));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Only scale is applied to the centre here, not the rotation or offset that ToBody adds.
    /// </summary>
    internal override TriggerVolume BuildTriggerVolume(Vector3 scale) =>
        TriggerVolume.Sphere(center * scale, ScaledRadius(scale));
}
