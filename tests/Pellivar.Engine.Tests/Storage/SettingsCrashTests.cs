using System.Diagnostics;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Engine.Tests.Storage;

/// <summary>
/// Kills a process in the middle of a long run of saves and checks that the settings file still
/// holds one complete save: the last one the process reported, or the one it was finishing.
/// </summary>
public sealed class SettingsCrashTests : EngineTest
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(250)]
    public void A_process_killed_while_saving_leaves_a_complete_save(int killAfterSaves)
    {
        var file = _folder.File("settings.json");
        var lastReported = RunAndKill(file, killAfterSaves);

        var store = SettingsStore.Open(file);

        var counter = store.GetInt("counter");
        Assert.InRange(counter, lastReported, lastReported + 1);
        Assert.Equal(CrashProbePayload.For(counter), store.GetString("payload"));
        Assert.Equal(counter / 7f, store.GetFloat("ratio"));
        Assert.Empty(LogLines.Messages(LogLevel.Warning));
        Assert.DoesNotContain(_folder.Entries(), e => e.Contains("corrupt", StringComparison.Ordinal));
    }

    // Starts the probe, waits until it has reported the given number of saves, kills it while it
    // keeps saving, and returns the last save it reported before it died.
    private static int RunAndKill(string file, int killAfterSaves)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Pellivar.SettingsCrashProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(file);
        start.ArgumentList.Add("1000000");
        using var process = Process.Start(start)!;
        var lastReported = 0;
        try
        {
            while (lastReported < killAfterSaves)
            {
                var line = process.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException("the probe ended early: " + process.StandardError.ReadToEnd());
                lastReported = int.Parse(line["saved ".Length..]);
            }
        }
        finally
        {
            process.Kill();
        }
        // Reading to the end returns once the killed process is gone; lines it managed to write count too.
        while (process.StandardOutput.ReadLine() is { } more) lastReported = int.Parse(more["saved ".Length..]);
        process.WaitForExit();
        return lastReported;
    }
}
