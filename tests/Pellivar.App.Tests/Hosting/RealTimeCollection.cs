namespace Pellivar.App.Tests.Hosting;

/// <summary>
/// Tests whose moments are set in real time against a running game (a kill after so many
/// milliseconds): they run alone, after the tests that run side by side, so that a loaded machine
/// does not move what those moments catch.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "real time";
}
