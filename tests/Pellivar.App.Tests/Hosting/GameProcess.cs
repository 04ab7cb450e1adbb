using System.Diagnostics;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.Hosting;

/// <summary>Runs the game's executable in a process of its own and hands back what it printed; the run must end with exit code 0.</summary>
internal static class GameProcess
{
    public static string Run(ITestOutputHelper output, string name, TimeSpan limit, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pellivar.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(limit), $"{name} did not end");
        output.WriteLine($"{name}: exit {process.ExitCode}\n{stdout}\n{stderr.Result}");
        Assert.Equal(0, process.ExitCode);
        return stdout;
    }
}
