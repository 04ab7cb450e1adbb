namespace Pellivar.Engine.Physics;

/// <summary>
/// Whether a physics step runs on one thread or several. The solver works in its deterministic
/// mode either way, so the outcome is the same: threads only change how long a step takes.
/// </summary>
public enum PhysicsThreading
{
    /// <summary>Several threads once enough bodies move to gain from them, one below that.</summary>
    Automatic,

    /// <summary>Always the calling thread alone.</summary>
    SingleThreaded,

    /// <summary>Always several threads.</summary>
    MultiThreaded,
}
