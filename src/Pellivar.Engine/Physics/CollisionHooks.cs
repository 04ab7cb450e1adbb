using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Tells the engine that a script with a collision hook was made. Any thread; a script made
/// outside any engine belongs to no physics system, which has nothing to learn.
/// </summary>
internal static class CollisionHooks
{
    public static void Added() => EngineContext.CurrentOrNull?.PhysicsSettings.CollisionHookAdded();
}
