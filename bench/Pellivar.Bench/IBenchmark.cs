namespace Pellivar.Bench;

/// <summary>One benchmark, run by name from the command line.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}
