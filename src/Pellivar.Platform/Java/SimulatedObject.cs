using Pellivar.Engine.Core;

namespace Pellivar.Platform.Java;

/// <summary>
/// A Java object on the simulated device: its class name and its instance members. Managed code
/// reaches it through a <see cref="JavaObject"/> handle; the simulation works on it directly.
/// </summary>
public class SimulatedObject
{
    // Each engine numbers its objects from the same start, so a run's text forms repeat in the next.
    private static readonly EngineLocal<HashCounter> Hashes = new(() => new HashCounter());

    public SimulatedObject(string className)
    {
        ClassName = className;
        HashCode = Interlocked.Increment(ref Hashes.Value.Last);
    }

    public string ClassName { get; }

    public JavaMemberTable Members { get; } = new();

    /// <summary>The identity hash shown in the text form, as Java's Object.toString does.</summary>
    public int HashCode { get; }

    public override string ToString() => $"{ClassName}@{HashCode:x}";

    private sealed class HashCounter
    {
        public int Last = 0x1b6d3586;
    }
}
