using System.Diagnostics;

namespace Pellivar.App.Tests;

/// <summary>The game run as its own process, as a player starts it; waits for it to end.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The last line the game printed.</summary>
        public string LastLine => Stdout.TrimEnd().Split('\n')[^1].Trim();
    }

    public static Result Run(Xunit.Abstractions.ITestOutputHelper output, string name, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pellivar.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), $"{name} did not end");
        output.WriteLine($"{name}: exit {process.ExitCode}\n{stdout}\n{stderr.Result}");
        return new Result(process.ExitCode, stdout, stderr.Result);
    }
}
