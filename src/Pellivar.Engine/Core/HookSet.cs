/*
 * Reflects once per component type over which hooks it overrides and caches the answer as bit
 * flags. MonoBehaviour's constructor reads it through For, HookList.Add filters by it, and
 * GameObject ORs the flags of its scripts.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pellivar.Engine.Core;

/// <summary>Which frame hooks a component type overrides, so the loop calls only those.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    OnGUI = 8,
    Triggers = 16,
    Collisions = 32,
    TriggerStay = 64,
}

internal static class HookSets
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(MonoBehaviour.Update))) set |= HookSet.Update;
        if (Overrides(type, nameof(MonoBehaviour.FixedUpdate))) set |= HookSet.FixedUpdate;
        if (Overrides(type, nameof(MonoBehaviour.LateUpdate))) set |= HookSet.LateUpdate;
        if (Overrides(type, nameof(MonoBehaviour.OnGUI))) set |= HookSet.OnGUI;
        // A type overriding just OnTriggerStay gets Triggers and TriggerStay, 16 | 64 = 80; one
        // overriding just OnTriggerEnter gets 16.
        if (Overrides(type, nameof(MonoBehaviour.OnTriggerEnter)) || Overrides(type, nameof(MonoBehaviour.OnTriggerStay))
            || Overrides(type, nameof(MonoBehaviour.OnTriggerExit))) set |= HookSet.Triggers;
        if (Overrides(type, nameof(MonoBehaviour.OnTriggerStay))) set |= HookSet.TriggerStay;
        if (Overrides(type, nameof(MonoBehaviour.OnCollisionEnter))) set |= HookSet.Collisions;
        return set;
    }

    private static bool Overrides(Type type, string method)
    {
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // base class counts too. A method hidden with new is its own base definition and does not
        // count.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
