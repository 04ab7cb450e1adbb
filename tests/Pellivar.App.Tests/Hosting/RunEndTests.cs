/*
 * Starts the game executable headless in a child process and checks how the run finishes: its exit
 * code, its last lines of output and what it leaves in the data folder. Each test works in its own
 * temporary root, starts the game through GameProcess, waits for the exit and then reads the log,
 * the settings or both. The tests that disturb a running game first wait for settings.json, so
 * that the signal or the full disk comes after the first save. Mount and Fill serve only the
 * full-disk test.
 */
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

    /// <summary>
    /// Read afresh on each use, so a test looks at it after the process has exited, when the log is
    /// complete.
    /// </summary>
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
        GameProcess.WaitUntil(() => File.Exists(Path.Combine(Data, "settings.json")), "settings stored");

        game.Signal(signal);
        var (code, _, stderr) = game.WaitForExit();

        output.WriteLine(stderr);
        Assert.Equal(0, code);
        Assert.Contains($"quit: {name} received", LogText);
        Assert.Matches(@"run: ended after \d+ frames", LogText);
        // Matched as text, with the indentation the game writes, so the line endings are made
        // uniform first; the 3 is the level given to --level.
        Assert.Contains("\"continueLevelnumber\": {\n      \"int\": 3", File.ReadAllText(Path.Combine(Data, "settings.json")).ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// With no end line the last event sets the end: Escape at 100, Press at 150, so 150 frames. An
    /// end line of 420 carries the run on past the last event, and a header without events still
    /// gives one frame.
    /// </summary>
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
        // The 2 comes from the recording's header, as no --level is passed.
        Assert.Equal("level 2: undecided", stdout.TrimEnd().Split('\n')[^1]);
    }

    [SkippableFact]
    public void A_disk_that_fills_up_during_the_run_ends_it_with_exit_code_1_and_one_line()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && GameProcess.IsRoot, "a small disk of its own needs root to mount");
        // The game's data folder goes on a 4 MB disk of its own, which fills quickly and leaves
        // the real temporary folder alone.
        var disk = GameProcess.OpenFolder(Path.Combine(_root, "disk"));
        Skip.IfNot(Mount("-t", "tmpfs", "-o", "size=4m", "tmpfs", disk), "cannot mount a tmpfs here");
        try
        {
            var data = Path.Combine(disk, "data");
            using var game = GameProcess.Start(["--headless", "--data-dir", data, "--autoplay", "--level", "1", "--seed", "424242", "--frames", "12000"]);
            // Filling the disk before the first save would test a failed start instead of a
            // failure during the run.
            GameProcess.WaitUntil(() => File.Exists(Path.Combine(data, "settings.json")), "settings stored");
            Fill(Path.Combine(disk, "filler"));

            var (code, stdout, stderr) = game.WaitForExit();

            output.WriteLine(stdout + stderr);
            Assert.Equal(1, code);
            Assert.Matches("^level 1: (won|lost)", stdout.TrimEnd().Split('\n')[^1]);
            Assert.DoesNotContain("   at ", stderr);
            var last = stderr.TrimEnd().Split('\n')[^1];
            Assert.Equal($"pellivar: the settings could not be saved to {Path.Combine(data, "settings.json")}; the latest progress is lost", last);
        }
        finally
        {
            // Must come before Dispose, which cannot delete the root while a disk is mounted in
            // it; the lazy unmount works even if a file there is still open. The game is disposed
            // at the end of the try block, so before this.
            Mount("-l", disk);
        }
    }

    // Writes until the disk refuses.
    private static void Fill(string path)
    {
        // The loop is left by the IOException of a full disk. The file is not deleted here, so the
        // disk stays full after the return.
        using var filler = new FileStream(path, FileMode.Create);
        var block = new byte[64 * 1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Runs umount when the first argument is -l and mount otherwise. A missing program
    /// (Win32Exception) and a non-zero exit code both give false, which lets the caller skip the
    /// test.
    /// </summary>
    private static bool Mount(params string[] args)
    {
        var umount = args[0] == "-l";
        var start = new System.Diagnostics.ProcessStartInfo(umount ? "umount" : "mount") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
