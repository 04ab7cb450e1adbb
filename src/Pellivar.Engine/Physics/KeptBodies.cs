using Jitter2.Dynamics;

namespace Pellivar.Engine.Physics;

/// <summary>
/// The bodies of rigidbodies that are switched off, kept with their simulation body so that
/// switching one on again makes nothing new. A kept body is static and carries no shapes, so the
/// simulation neither moves it nor tests it against anything, however many are kept. Main thread only.
/// </summary>
internal sealed class KeptBodies
{
    private readonly List<PhysicsBody> _bodies = [];

    public int Count => _bodies.Count;

    /// <summary>Keeps a body that has just left the world's list; its colliders and contact events are already gone.</summary>
    public void Keep(PhysicsBody body)
    {
        body.Motion = MotionType.Static;
        body.ListIndex = _bodies.Count;
        _bodies.Add(body);
        body.Owner!.KeptBody = body;
    }

    /// <summary>Hands a kept body back to its rigidbody, to be put in play again or freed.</summary>
    public void Take(PhysicsBody body)
    {
        PhysicsBody.RemoveFrom(_bodies, body);
        body.Owner!.KeptBody = null;
    }

    /// <summary>Forgets every kept body; the world that holds them is going away.</summary>
    public void Clear()
    {
        foreach (var body in _bodies) body.Owner!.KeptBody = null;
        _bodies.Clear();
    }
}
