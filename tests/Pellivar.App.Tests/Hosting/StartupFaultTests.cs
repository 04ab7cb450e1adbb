/*
 * Launches the executable on prepared data folders and with bad arguments, and checks the exit
 * code, the error text and what is left on disk. For a folder state, Prepare sets it up and
 * returns the settings text, Run starts the game, the Assert helpers judge its output and Check
 * compares the folder with what was there before. The state names tie these steps together:
 * Prepare and Check switch on them and the test looks at their beginnings, so a renamed state must
 * change in each place. Launch faults skip Prepare and Check, and one more test runs two copies on
 * the same folder.
 */
using System.Text;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.Hosting;

/// <summary>
/// The executable, headless, started on a data folder in each state a player or a hostile user
/// can leave it in: it either starts (and keeps what it found) or ends with exit code 1 (a fault
/// of the data folder, its files, the recording or the assets) or 2 (a bad command-line value),
/// with one line that says what is wrong and never a stack trace.
/// </summary>
public sealed class StartupFaultTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Valid settings with an easily recognised amount: Check looks for 4321 after the run, so
    /// settings replaced by defaults would be noticed.
    /// </summary>
    private const string Gold4321 = "{\"format\": 1, \"values\": {\"Gold\": {\"int\": 4321}}}";

    private readonly string _root = GameProcess.OpenFolder(Directory.CreateTempSubdirectory("pellivar-faults-").FullName);

    private string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>The data folder's states: how it is prepared, what the run ends with, and what must be left.</summary>
    public static TheoryData<string, int, string> DataFolderStates() => new()
    {
        { "damaged settings", 0, "" },
        { "settings with a byte-order mark", 0, "" },
        { "UTF-16 settings", 0, "" },
        { "settings of a newer version", 1, "was written by a newer version of the game (format 3, this one reads 1); it is kept as it is" },
        { "settings that is a folder", 1, "settings.json is a folder" },
        { "linked settings", 0, "" },
        { "unreadable settings", 1, "cannot read the settings file" },
        { "unreadable device-id", 1, "cannot read the device identity file" },
        { "read-only log", 1, "cannot write the log" },
        { "read-only data folder", 1, "cannot write to the data folder" },
        { "leftover temporary files", 0, "" },
    };

    [SkippableTheory]
    [MemberData(nameof(DataFolderStates))]
    public void A_data_folder_state_starts_the_game_or_ends_it_with_one_line(string state, int exitCode, string line)
    {
        // These states depend on file rights, which root ignores, so they need an unprivileged
        // user to run the game as. The choice rests on how the state's name begins: a new state of
        // this kind needs one of the two prefixes.
        var needsNoRights = state.StartsWith("unreadable", StringComparison.Ordinal) || state.StartsWith("read-only", StringComparison.Ordinal);
        var reason = GameProcess.NoUnprivilegedUser;
        Skip.If(needsNoRights && reason is not null, reason);
        var settings = Path.Combine(GameProcess.OpenFolder(Data), "settings.json");
        // Taken after the state is set up and before the game runs, so Check can tell whether the
        // run changed the file.
        var before = Prepare(state, settings);

        var (code, stdout, stderr) = Run(unprivileged: true, "--data-dir", Data);

        Assert.Equal(exitCode, code);
        AssertNoTrace(stdout, stderr);
        // A state that lets the game start has an empty line in the table, and its stderr is only
        // checked for traces.
        if (exitCode != 0) AssertOneLine(stderr, line);
        Check(state, settings, before);
    }

    /// <summary>
    /// {root} stands for the temporary folder, which is not known when this static table is built;
    /// the test fills it in, both in the arguments and in the expected line.
    /// </summary>
    public static TheoryData<string, string[], int, string> LaunchFaults() => new()
    {
        { "--level past the last level", ["--level", "14"], 2, "--level 14: the game has levels 1 to 13" },
        { "--level far past the last level", ["--level", "99999"], 2, "--level 99999: the game has levels 1 to 13" },
        { "--level 0", ["--level", "0"], 2, "--level needs a number above 0, not 0" },
        { "--record to a folder", ["--record", "{root}"], 1, "cannot record to {root}" },
        { "--data-dir in /proc", ["--data-dir", "/proc/self"], 1, "cannot write to the data folder /proc/self" },
        { "a recording of level -3", ["--replay", "{root}/minus3.jsonl"], 1, "its header names level -3, and the game has levels 1 to 13" },
        { "a broken level file", ["--level", "1", "--frames", "600"], 1, BrokenAssets.Error },
    };

    [Theory]
    [MemberData(nameof(LaunchFaults))]
    public void A_bad_launch_ends_with_its_exit_code_and_one_line(string fault, string[] args, int exitCode, string line)
    {
        // Written for every row, though only the recording of level -3 reads it.
        File.WriteAllText(Path.Combine(_root, "minus3.jsonl"), "{\"format\":\"pellivar-input\",\"version\":1,\"seed\":1,\"level\":-3}\n");
        var environment = new Dictionary<string, string>();
        if (fault == "a broken level file") environment["PELLIVAR_ASSETS"] = BrokenAssets.Make(_root);
        var filled = args.Select(a => a.Replace("{root}", _root, StringComparison.Ordinal));
        // A row that brings its own --data-dir keeps it; the others get the test's folder, so no
        // run falls back on a default location.
        string[] all = args.Contains("--data-dir") ? [.. filled] : ["--data-dir", Data, .. filled];

        var (code, stdout, stderr) = Run(false, environment, all);

        Assert.Equal(exitCode, code);
        AssertNoTrace(stdout, stderr);
        // Only the last line is checked here, so other output may come before it, unlike in the
        // folder-state test.
        AssertLastLine(stderr, line.Replace("{root}", _root, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_the_first_quits_on_SIGTERM_saving_its_progress()
    {
        // Started directly and not through Run, whose limit of five frames could end this copy
        // before the second one starts.
        using var first = GameProcess.Start(["--headless", "--data-dir", Data, "--level", "4"]);
        var log = Path.Combine(Data, "pellivar.log");
        // The file's existence is tested first because ReadAllText throws when it is missing, and
        // the log appears only some time after the start.
        GameProcess.WaitUntil(() => File.Exists(log) && File.ReadAllText(log).Contains("run: seed", StringComparison.Ordinal), "run started");

        var (code, stdout, stderr) = Run(false, "--data-dir", Data);
        Assert.Equal(1, code);
        AssertNoTrace(stdout, stderr);
        AssertOneLine(stderr, $"the data folder {Data} is in use by another running copy of the game");

        // The first copy must still be able to quit normally and save after the second was turned
        // away.
        first.Signal(15);
        var (firstCode, _, firstErr) = first.WaitForExit();
        Assert.Equal(0, firstCode);
        Assert.Contains("quit: SIGTERM received", File.ReadAllText(Path.Combine(Data, "pellivar.log")));
        Assert.Contains("\"level\": {\n      \"int\": 4", File.ReadAllText(Path.Combine(Data, "settings.json")).ReplaceLineEndings("\n"));
        AssertNoTrace("", firstErr);
    }

    /// <summary>
    /// Puts the data folder into the named state and returns the text of settings.json, or null if
    /// there is no such file. A folder of that name also gives null, since File.Exists is false for
    /// a folder.
    /// </summary>
    private static string? Prepare(string state, string settings)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("the states are set up with Unix file rights");
        var data = Path.GetDirectoryName(settings)!;
        switch (state)
        {
            // The JSON breaks off inside an object, so it cannot be parsed.
            case "damaged settings": File.WriteAllText(settings, "{\"format\": 1, \"values\": {\"Gold\""); break;
            // UTF8Encoding(true) makes WriteAllText put the byte-order mark in front, and
            // Encoding.Unicode below writes UTF-16 with its own mark.
            case "settings with a byte-order mark": File.WriteAllText(settings, Gold4321, new UTF8Encoding(true)); break;
            case "UTF-16 settings": File.WriteAllText(settings, Gold4321, Encoding.Unicode); break;
            case "settings of a newer version": File.WriteAllText(settings, "{\"format\": 3, \"values\": {}}"); break;
            case "settings that is a folder": Directory.CreateDirectory(settings); break;
            case "linked settings":
                File.WriteAllText(Path.Combine(data, "kept-elsewhere.json"), Gold4321);
                File.CreateSymbolicLink(settings, Path.Combine(data, "kept-elsewhere.json"));
                break;
            case "unreadable settings":
                File.WriteAllText(settings, Gold4321);
                // The rights go last, because the file has to be written first.
                File.SetUnixFileMode(settings, UnixFileMode.None);
                break;
            case "unreadable device-id":
                File.WriteAllText(Path.Combine(data, "device-id"), "0123456789abcdef0123456789abcdef\n");
                File.SetUnixFileMode(Path.Combine(data, "device-id"), UnixFileMode.None);
                break;
            case "read-only log":
                File.WriteAllText(Path.Combine(data, "pellivar.log"), "");
                File.SetUnixFileMode(Path.Combine(data, "pellivar.log"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "read-only data folder":
                // Read and execute without write: the folder can be entered and listed, but no
                // file can be created in it.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                break;
            case "leftover temporary files":
                // The endings matter: Check searches for *.tmp and *.saving after the run.
                foreach (var name in (string[])["settings.json.saving", "device-id.tmp", "installed-packages.txt.tmp"]) File.WriteAllText(Path.Combine(data, name), "half");
                break;
        }
        return File.Exists(settings) ? File.ReadAllText(settings) : null;
    }

    private static void Check(string state, string settings, string? before)
    {
        var data = Path.GetDirectoryName(settings)!;
        switch (state)
        {
            case "damaged settings":
                // The damaged file must be set aside exactly once, with its text unchanged;
                // Assert.Single fails on no copy as well as on two.
                Assert.Equal(before, File.ReadAllText(Assert.Single(Directory.GetFiles(data, "settings.json.corrupt-*"))));
                break;
            case "settings with a byte-order mark" or "UTF-16 settings" or "linked settings":
                // ReadAllText recognises the encoding by the byte-order mark, so this holds
                // whether the file is still UTF-16 or was saved again as UTF-8.
                Assert.Contains("\"int\": 4321", File.ReadAllText(settings));
                Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
                // A save that put a plain file in the link's place would keep the gold but fail
                // here.
                if (state == "linked settings") Assert.NotNull(new FileInfo(settings).LinkTarget);
                break;
            case "settings that is a folder":
                Assert.True(Directory.Exists(settings));
                break;
            case "leftover temporary files":
                Assert.Empty(Directory.GetFiles(data, "*.tmp"));
                Assert.Empty(Directory.GetFiles(data, "*.saving"));
                break;
            // Reached by the newer-version, unreadable and read-only states. Where Prepare wrote
            // no settings.json, before is null and only the search for set-aside files remains.
            default:
                // Refused: whatever was there is there as it was, and nothing was set aside.
                if (before is not null) Assert.Equal(before, File.ReadAllText(settings));
                Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
                break;
        }
    }

    private (int Code, string Stdout, string Stderr) Run(bool unprivileged, params string[] args) => Run(unprivileged, new Dictionary<string, string>(), args);

    /// <summary>
    /// The five-frame limit keeps a game that does start from running on. The caller's arguments
    /// follow it, so the broken-level row's own --frames 600 comes later on the command line.
    /// </summary>
    private (int Code, string Stdout, string Stderr) Run(bool unprivileged, Dictionary<string, string> environment, params string[] args)
    {
        using var game = GameProcess.Start(["--headless", "--frames", "5", .. args], unprivileged, environment);
        var result = game.WaitForExit();
        output.WriteLine($"exit {result.ExitCode}\nstdout: {result.Stdout}\nstderr: {result.Stderr}");
        return result;
    }

    /// <summary>
    /// A stack frame is known by its "at " after the indentation, as in "   at Some.Method()", and
    /// a crash by the runtime's "Unhandled exception". Both streams are searched.
    /// </summary>
    private static void AssertNoTrace(string stdout, string stderr) =>
        Assert.DoesNotContain((stdout + stderr).Split('\n'), l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal));

    private static void AssertOneLine(string stderr, string line)
    {
        // TrimEnd drops the final line break, which would otherwise count as a second line. Empty
        // output still splits into one empty string and passes the count, but then fails on the
        // prefix in AssertLastLine.
        var lines = stderr.TrimEnd().Split('\n');
        Assert.True(lines.Length == 1, $"more than one line: {stderr}");
        AssertLastLine(stderr, line);
    }

    private static void AssertLastLine(string stderr, string line)
    {
        var last = stderr.TrimEnd().Split('\n')[^1];
        // The prefix shows that the message is the game's own; the expected text may stand
        // anywhere after it, so the table can hold just the telling part.
        Assert.StartsWith("pellivar: ", last);
        Assert.Contains(line, last);
    }
}
