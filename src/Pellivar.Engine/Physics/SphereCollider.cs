using System.Numerics;
using Jitter2.Collision.Shapes;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>, in the object's own coordinates; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;
    [SerializeField]
    private Vector3 _center;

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

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    internal float ScaledRadius(Vector3 scale) =>
        MathF.Max(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))), MinimumExtent);

    // A sphere at the body's origin is used bare, the common case of a ball; any other is wrapped so it can be moved in place.
    internal override RigidBodyShape[] BuildShapes(in ShapeFrame frame)
    {
        var sphere = new SphereShape(ScaledRadius(frame.Scale));
        if (frame.OnBodyTransform && _center == Vector3.Zero) return [sphere];
        return [new TransformedShape(sphere, PhysicsConvert.ToJ(frame.ToBody(_center)))];
    }

    internal override bool TryRefit(in ShapeFrame frame)
    {
        switch (Shapes)
        {
            case [SphereShape sphere] when frame.OnBodyTransform && _center == Vector3.Zero:
                sphere.Radius = ScaledRadius(frame.Scale);
                return true;
            case [TransformedShape { OriginalShape: SphereShape inner } moved]:
                inner.Radius = ScaledRadius(frame.Scale);
                moved.Translation = PhysicsConvert.ToJ(frame.ToBody(_center));
                return true;
            default:
                return false;
        }
    }

    internal override TriggerVolume BuildTriggerVolume(Vector3 scale) =>
        TriggerVolume.Sphere(_center * scale, ScaledRadius(scale));
}
