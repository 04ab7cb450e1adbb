using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>A collider whose shape sits around <see cref="center"/>, in the object's own coordinates. Main thread only.</summary>
public abstract class CenteredCollider : Collider
{
    [SerializeField]
    private Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// True when the shape can be used bare, centred on the body's own origin and axes (the common
    /// case of a ball); any other is wrapped so that it can be moved in place.
    /// </summary>
    private protected bool IsBareIn(in ShapeFrame frame) => frame.OnBodyTransform && _center == Vector3.Zero;
}
