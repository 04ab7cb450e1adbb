namespace Pellivar.Platform.Java;

/// <summary>A Java class on the simulated device: its name and its static members.</summary>
public sealed class SimulatedClass(string name)
{
    public string Name { get; } = name;

    public JavaMemberTable Statics { get; } = new();
}
