namespace Pellivar.Engine.Physics;

/// <summary>
/// Counts the scripts with a collision hook ever made, so that the physics system learns, before
/// its next step, that a body may now have to raise contact events. Any thread.
/// </summary>
internal static class CollisionHooks
{
    private static int _version;

    public static int Version => Volatile.Read(ref _version);

    public static void Added() => Interlocked.Increment(ref _version);
}
