using Xunit.Abstractions;

namespace Pellivar.App.Tests.Hosting;

/// <summary>Every run ends: on a quit signal through the same path as closing the window, and a replay at the recording's last frame.</summary>
public sealed class RunEndTests(ITestOutputHelper output) : IDisposable
{
    private const string Header = "{\"format\":\"pellivar-input\",\"version\":1,\"seed\":5,\"level\":2}";
    private const string Escape = "{\"Frame\":100,\"Kind\":\"KeyDown\",\"Pointer\":0,\"Button\":0,\"X\":0,\"Y\":0,\"Key\":\"Escape\",\"Char\":\"\\u0000\"}";
    private const string Press = "{\"Frame\":150,\"Kind\":\"PointerDown\",\"Pointer\":-1,\"Button\":0,\"X\":270,\"Y\":120,\"Key\":\"None\",\"Char\":\"\\u0000\"}";

    private readonly string _root = GameProcess.OpenFolder(Directory.CreateTempSubdirectory("pellivar-end-").FullName);

    private string Data => Path.Combine(_root, "data");

    private string LogText => File.ReadAllText(Path.Combine(Data, "pellivar.log"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    [InlineData(15, "SIGTERM")]
    public void A_quit_signal_ends_the_run_through_the_quit_path_and_keeps_the_progress(int signal, string name)
    {
        using var game = GameProcess.Start(["--headless", "--data-dir", Data, "--level", "3"]);
        // The level chosen on the command line is stored in the first frame.
        WaitFor(() => File.Exists(Path.Combine(Data, "settings.json")));

        game.Signal(signal);
        var (code, _, stderr) = game.WaitForExit();

        output.WriteLine(stderr);
        Assert.Equal(0, code);
        Assert.Contains($"quit: {name} received", LogText);
        Assert.Matches(@"run: ended after \d+ frames", LogText);
        Assert.Contains("\"continueLevelnumber\": {\n      \"int\": 3", File.ReadAllText(Path.Combine(Data, "settings.json")).ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData(new[] { Header, Escape, Press }, 150)]
    [InlineData(new[] { Header, Escape, Press, "{\"end\":420}" }, 420)]
    [InlineData(new[] { Header }, 1)]
    public void A_replay_ends_at_the_last_frame_of_its_recording_even_with_the_game_paused(string[] lines, int lastFrame)
    {
        var recording = Path.Combine(_root, "short.jsonl");
        File.WriteAllLines(recording, lines);

        using var game = GameProcess.Start(["--headless", "--data-dir", Data, "--replay", recording]);
        var (code, stdout, stderr) = game.WaitForExit(TimeSpan.FromMinutes(1));

        output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        Assert.Contains($"run: ended after {lastFrame} frames", LogText);
        Assert.Equal("level 2: undecided", stdout.TrimEnd().Split('\n')[^1]);
    }

    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the game did not get there");
            Thread.Sleep(50);
        }
    }
}
