using System.Reflection;

namespace Pellivar.Engine.Tests.EngineInstances;

/// <summary>
/// Nothing below the game keeps state in a static field: every engine owns its own, so that two
/// engines never share anything and a new one starts clean. The few static fields that may stay
/// are listed here with the reason.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>The assemblies walked; widen it as more layers keep their state in the engine.</summary>
    private static readonly string[] Walked = ["Pellivar.Engine", "Pellivar.Engine.Desktop", "Pellivar.Platform"];

    /// <summary>Every namespace of the walked assemblies, one row each, so that a finding shows whose folder it is in.</summary>
    public static TheoryData<string> Namespaces => new(Walked.Select(Assembly.Load).SelectMany(StaticStateScan.Namespaces).Distinct().Order());

    private static readonly IReadOnlyDictionary<string, string> Allowed = new Dictionary<string, string>
    {
        ["Pellivar.Engine.Core.EngineContext.FlowEngine"] = "the current engine of each async flow: the one pointer to engine state",
        ["Pellivar.Engine.Core.EngineContext._inFrame"] = "the engine whose frame runs on this thread, a faster read of the same pointer",
        ["Pellivar.Engine.Core.EngineContext._startedHere"] = "the engine last started on this thread, so a runner that lost its flow can still shut it down",
        ["Pellivar.Engine.Core.EngineLocalSlots._last"] = "hands each EngineLocal its slot number; no engine's values live there",
        ["Pellivar.Engine.Core.HookSets.Cache"] = "which hooks a component type overrides: type metadata, the same in every engine",
        ["Pellivar.Engine.Core.ObjectCloner.FieldCache"] = "the copied fields of each component type: type metadata",
        ["Pellivar.Engine.Core.FieldCopier.Cache"] = "the compiled field copier of each component type: type metadata",
        ["Pellivar.Engine.Routines.RoutineScheduler.Methods"] = "the method a delayed call by name runs, per type: type metadata",
        ["Pellivar.Engine.Assets.Resources.Loaders"] = "how each asset type is read: code keyed by type; the loaded assets are the engine's",
        ["Pellivar.Engine.Assets.Resources._loading"] = "the loads under way on this thread, to catch an asset that refers to itself; empty between loads",
        ["Pellivar.Engine.Serialization.ComponentTypes._byName"] = "component types by name, from the loaded assemblies: type metadata",
        ["Pellivar.Engine.Serialization.ComponentTypes._scannedAssemblyCount"] = "how many assemblies the type index has seen: part of the type metadata",
        ["Pellivar.Engine.Serialization.ComponentTypes._referencesLoaded"] = "whether the type index loaded the referenced assemblies: part of the type metadata",
    };

    [Theory]
    [MemberData(nameof(Namespaces))]
    public void No_static_field_keeps_state_that_engines_would_share(string space)
    {
        var findings = Walked.Select(Assembly.Load).SelectMany(StaticStateScan.Find)
            .Where(f => f.Namespace == space && !Allowed.ContainsKey(f.Field)).Select(f => f.ToString()).ToList();
        Assert.True(findings.Count == 0, $"{findings.Count} static fields of {space} keep state outside the engine:\n" + string.Join("\n", findings));
    }

    [Fact]
    public void Every_allowed_field_still_exists()
    {
        var fields = Walked.Select(Assembly.Load).SelectMany(StaticStateScan.StaticFields).ToHashSet();
        var stale = Allowed.Keys.Where(name => !fields.Contains(name)).ToList();
        Assert.True(stale.Count == 0, "allowed fields that are gone: " + string.Join(", ", stale));
    }
}
