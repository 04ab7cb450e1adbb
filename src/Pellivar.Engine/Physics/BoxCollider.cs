/*
 * Supplies a box to physics, as a solid shape on a body or as a trigger volume. Both take their
 * extents from ScaledSize, so they agree on mirrored and flat boxes. A new size goes through
 * ShapeChanged, while TryRefit fits existing shapes to a new frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, aligned with the object's own axes and scaled with it.</summary>
public sealed class BoxCollider : CenteredCollider
{
    [SerializeField]
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            // Checked before storing, so a rejected value leaves the old size; zero passes, as
            // ScaledSize raises it.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.X < 0 || value.Y < 0 || value.Z < 0)
                throw new ArgumentOutOfRangeException(nameof(size), value, "a box's size must be finite and not negative");
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Size (1, 2, 0) at scale (-2, 1, 1) gives (2, 2, 0.0001).
    /// </summary>
    internal Vector3 ScaledSize(Vector3 scale) =>
        Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinimumExtent));

    internal override RigidBodyShape[] BuildShapes(in ShapeFrame frame)
    {
        var box = new BoxShape(PhysicsConvert.ToJ(ScaledSize(frame.Scale)));
        if (IsBareIn(frame)) return [box];
        return [new TransformedShape(box, PhysicsConvert.ToJ(frame.ToBody(center)), PhysicsConvert.ToJMatrix(frame.Rotation))];
    }

    internal override bool TryRefit(in ShapeFrame frame)
    {
        switch (Shapes)
        {
            case [BoxShape box] when IsBareIn(frame):
                box.Size = PhysicsConvert.ToJ(ScaledSize(frame.Scale));
                return true;
            // A wrapped box takes any pose, even a centred one; a bare box whose frame or centre
            // no longer allows that falls to the default and must be rebuilt.
            case [TransformedShape { OriginalShape: BoxShape inner } moved]:
                inner.Size = PhysicsConvert.ToJ(ScaledSize(frame.Scale));
                moved.Translation = PhysicsConvert.ToJ(frame.ToBody(center));
                moved.Transformation = PhysicsConvert.ToJMatrix(frame.Rotation);
                return true;
            default:
                return false;
        }
    }

    internal override TriggerVolume BuildTriggerVolume(Vector3 scale) =>
        TriggerVolume.Box(center * scale, ScaledSize(scale) / 2);
}
