namespace Pellivar.Platform.Java;

/// <summary>
/// A Java object on the simulated device: its class name and its instance members. Managed code
/// reaches it through a <see cref="JavaObject"/> handle; the simulation works on it directly.
/// </summary>
public class SimulatedObject
{
    private static int _nextHash = 0x1b6d3586;

    public SimulatedObject(string className)
    {
        ClassName = className;
        HashCode = Interlocked.Increment(ref _nextHash);
    }

    public string ClassName { get; }

    public JavaMemberTable Members { get; } = new();

    /// <summary>The identity hash shown in the text form, as Java's Object.toString does.</summary>
    public int HashCode { get; }

    public override string ToString() => $"{ClassName}@{HashCode:x}";
}
