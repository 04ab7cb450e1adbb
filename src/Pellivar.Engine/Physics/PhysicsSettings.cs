using System.Numerics;

namespace Pellivar.Engine.Physics;

/// <summary>
/// One engine's physics settings behind <see cref="Physics"/>, and the count of scripts with a
/// collision hook made in it, so that its physics system learns before the next step that a body
/// may now have to raise contact events. The count may grow on any thread.
/// </summary>
internal sealed class PhysicsSettings
{
    private int _collisionHookVersion;

    public Vector3 Gravity { get; set; } = Physics.DefaultGravity;

    public bool QueriesHitTriggers { get; set; } = true;

    public int CollisionHookVersion => Volatile.Read(ref _collisionHookVersion);

    public void CollisionHookAdded() => Interlocked.Increment(ref _collisionHookVersion);
}
