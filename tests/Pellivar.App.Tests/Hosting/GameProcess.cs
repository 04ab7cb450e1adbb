using System.Diagnostics;

namespace Pellivar.App.Tests.Hosting;

/// <summary>
/// Runs the game's executable in a process of its own. Runs that need a user without rights
/// (files the game must not be able to read) go through setpriv as "nobody" when the tests run as
/// root, since root reads every file.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private const int Nobody = 65534;
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    private GameProcess(Process process)
    {
        _process = process;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    /// <summary>Why runs without rights cannot be made here, or none.</summary>
    public static string? NoUnprivilegedUser =>
        OperatingSystem.IsWindows() ? "file rights are Unix rights here"
        : IsRoot && !File.Exists("/usr/bin/setpriv") ? "running as root without setpriv, so every file is readable"
        : null;

    public int Id => _process.Id;

    public static GameProcess Start(IEnumerable<string> args, bool unprivileged = false, IDictionary<string, string>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Pellivar.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var asNobody = unprivileged && IsRoot;
        var start = new ProcessStartInfo(asNobody ? "/usr/bin/setpriv" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asNobody)
        {
            foreach (var a in (string[])[$"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", dotnet]) start.ArgumentList.Add(a);
            start.Environment["HOME"] = Path.GetTempPath();
            start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        return new GameProcess(Process.Start(start)!);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The last line the game printed.</summary>
        public string LastLine => Stdout.TrimEnd().Split('\n')[^1].Trim();
    }

    /// <summary>Runs the game to its end, as a player starts it, and writes what it printed to the test's output.</summary>
    public static Result Run(Xunit.Abstractions.ITestOutputHelper output, string name, params string[] args)
    {
        using var game = Start(args);
        var (exitCode, stdout, stderr) = game.WaitForExit(TimeSpan.FromMinutes(3));
        output.WriteLine($"{name}: exit {exitCode}\n{stdout}\n{stderr}");
        return new Result(exitCode, stdout, stderr);
    }

    /// <summary>Waits for the end and returns the exit code with what was printed.</summary>
    public (int ExitCode, string Stdout, string Stderr) WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            _process.Kill();
            throw new TimeoutException("the game did not end");
        }
        _process.WaitForExit();
        return (_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    /// <summary>Sends a Unix signal (SIGTERM 15, SIGINT 2, SIGHUP 1, SIGKILL 9).</summary>
    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"cannot send signal {signal} to {_process.Id}");
    }

    public bool HasExited => _process.HasExited;

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Polls <paramref name="condition"/> until it holds, for a minute at most.</summary>
    public static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"the game did not get there: {what}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Makes a folder that the unprivileged user may use.</summary>
    public static string OpenFolder(string path)
    {
        Directory.CreateDirectory(path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0x1FF);
        return path;
    }
}
