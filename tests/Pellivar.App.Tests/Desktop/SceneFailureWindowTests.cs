/*
 * Starts the built game in a process of its own with assets whose level file is broken, and judges
 * it by exit code, output and a screenshot. DisplayRunner supplies the display or the reason to
 * skip, and BrokenAssets supplies both the folder and the error text expected back.
 */
using Pellivar.App.Tests.Hosting;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;

namespace Pellivar.App.Tests.Desktop;

/// <summary>A window whose level file is broken shows the file's error instead of the boot screen for ever.</summary>
public sealed class SceneFailureWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-failure-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_window_shows_the_error_and_the_run_ends_with_exit_code_1()
    {
        var unavailable = DisplayRunner.Unavailable();
        Skip.If(unavailable is not null, unavailable);
        var shot = Path.Combine(_folder, "failure.png");
        // The broken assets reach the child process through its environment alone; this process
        // keeps its own.
        var environment = new Dictionary<string, string> { ["PELLIVAR_ASSETS"] = BrokenAssets.Make(_folder) };

        var (exitCode, output) = DisplayRunner.RunDotnet(Path.Combine(AppContext.BaseDirectory, "Pellivar.dll"), environment,
            "--data-dir", Path.Combine(_folder, "data"), "--frames", "120", "--screenshot", shot);

        Assert.True(exitCode == 1, $"exit {exitCode}:\n{output}");
        Assert.Contains("pellivar: scene #1 cannot be loaded: ", output);
        Assert.Contains(BrokenAssets.Error, output);
        var picture = Texture2D.Decode(File.ReadAllBytes(shot));
        // The failure screen's backdrop, not the boot scene's blue, fills the corners.
        var corner = picture.GetPixel(5, 5);
        // The expected red is 16 / 255, about 0.063, and blue 38 / 255, about 0.149; the tolerance
        // of 0.02 allows some five colour steps.
        Assert.True(Math.Abs(corner.R - 0x10 / 255f) < 0.02f && Math.Abs(corner.B - 0x26 / 255f) < 0.02f, $"corner is {corner}");
        // Scans one whole pixel row at 72% of the height, row 691 of a 960 high picture, so moving
        // the title line on the failure screen means changing this figure.
        Assert.True(Enumerable.Range(0, picture.width).Any(x => picture.GetPixel(x, picture.height * 72 / 100).R > 0.9f), "no red title line");
    }
}
