using System.Diagnostics;

namespace Pellivar.App.Tests.Desktop;

/// <summary>
/// Starts a program that opens a window: on the current display when DISPLAY is set, otherwise
/// under xvfb-run. Tells the caller why it cannot when neither is there.
/// </summary>
internal static class DisplayRunner
{
    public const string XvfbScreen = "-screen 0 1080x1920x24";

    /// <summary>Why no window can be opened here, or none when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run on Linux only";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("xvfb-run") is null ? "no display: DISPLAY is unset and xvfb-run is not installed" : null;
    }

    /// <summary>Runs `dotnet <paramref name="assembly"/> <paramref name="args"/>` with a display and returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunDotnet(string assembly, params string[] args) =>
        RunDotnet(assembly, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="RunDotnet(string, string[])"/>, with <paramref name="environment"/> added to the program's environment.</summary>
    public static (int ExitCode, string Output) RunDotnet(string assembly, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var info = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? new ProcessStartInfo(FindOnPath("xvfb-run")!) { ArgumentList = { "-a", "-s", XvfbScreen, dotnet } }
            : new ProcessStartInfo(dotnet);
        info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment) info.Environment[key] = value;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {info.FileName}");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{assembly} did not finish within two minutes");
        }
        return (process.ExitCode, stdout + stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
