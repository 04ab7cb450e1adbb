using System.Text.Json;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.Hosting;

/// <summary>
/// Runs the executable itself, headless, in separate processes: a recorded autoplay run of level 1
/// and two replays of its recording must end the same way and leave the same progress behind.
/// Separate processes matter: hashing and thread timing differ from one process to the next.
/// </summary>
public sealed class ReplayProcessTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ARecordedRunReplaysToTheSameEndInOtherProcesses()
    {
        var recording = Path.Combine(_folder, "level1.jsonl");
        var played = Run("played", "--autoplay", "--level", "1", "--seed", "424242", "--record", recording);
        Assert.Matches(@"^level 1: (won, \d stars?|lost)$", played.Line);

        var first = Run("replay1", "--replay", recording);
        var second = Run("replay2", "--replay", recording);
        Assert.Equal(played.Line, first.Line);
        Assert.Equal(played.Line, second.Line);
        Assert.Contains("head count", played.Details);
        Assert.Equal(played.Details, first.Details);
        Assert.Equal(played.Details, second.Details);
        Assert.Equal(played.Settings, first.Settings);
        Assert.Equal(played.Settings, second.Settings);
    }

    private (string Line, string Details, string Settings) Run(string name, params string[] args)
    {
        var data = Path.Combine(_folder, name);
        var stdout = GameProcess.Run(output, name, TimeSpan.FromMinutes(3), ["--headless", "--data-dir", data, "--frames", "12000", .. args]);
        var line = stdout.TrimEnd().Split('\n')[^1].Trim();
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        // The log's outcome line carries the head count and the container's count at the decision.
        var details = File.ReadLines(Path.Combine(data, "pellivar.log")).Last(l => l.Contains("outcome: ", StringComparison.Ordinal));
        return (line, details[details.IndexOf("outcome: ", StringComparison.Ordinal)..], settings.RootElement.GetProperty("values").GetRawText());
    }
}
