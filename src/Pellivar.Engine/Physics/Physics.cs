using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>The engine's physics settings and queries against the active <see cref="PhysicsSystem"/>. Main thread only.</summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>Acceleration of every body that uses gravity, in world units per second squared; <see cref="DefaultGravity"/> in a new engine.</summary>
    public static Vector3 gravity
    {
        get => Settings.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException($"gravity {value} is not finite", nameof(value));
            Settings.Gravity = value;
            PhysicsSystem.Active?.ApplyGravity();
        }
    }

    /// <summary>Whether rays also hit triggers.</summary>
    public static bool queriesHitTriggers
    {
        get => Settings.QueriesHitTriggers;
        set => Settings.QueriesHitTriggers = value;
    }

    private static PhysicsSettings Settings => EngineContext.Current.PhysicsSettings;

    /// <summary>True when the ray meets a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity) => Raycast(ray, out _, maxDistance);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return PhysicsSystem.Active is { } system && system.RaycastNearest(ray, maxDistance, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out _, maxDistance);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, one hit each, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity) =>
        PhysicsSystem.Active?.RaycastAll(ray, maxDistance) ?? [];

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        RaycastAll(new Ray(origin, direction), maxDistance);
}
