using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>Base of the shapes that take part in physics: solid, or a trigger that only reports overlaps.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger produces no contact; it reports enter, stay and exit to the behaviours of both objects.</summary>
    public bool isTrigger;

    /// <summary>The body this collider belongs to: on its own object or the nearest parent; none for a static collider.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}
