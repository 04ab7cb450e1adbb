/*
 * Checks how ScreenCapture resolves file names and refuses bad requests. A recording backend takes
 * the place of a real screen, so the tests read the path and scale that would have been used, and
 * no image is written.
 */
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Rendering;

public sealed class ScreenCaptureTests : EngineTest
{
    private sealed class RecordingBackend : IScreenCaptureBackend
    {
        /// <summary>
        /// Kept in call order; an empty list shows that a request was stopped before it reached the
        /// backend.
        /// </summary>
        public readonly List<(string Path, int SuperSize)> Requests = [];
        public void Capture(string path, int superSize) => Requests.Add((path, superSize));
    }

    private readonly RecordingBackend _backend = new();

    public ScreenCaptureTests() => ScreenCapture.backend = _backend;

    [Fact]
    public void RelativeNamesGoToTheDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pellivar-data");
        Application.persistentDataPath = folder;
        ScreenCapture.CaptureScreenshot("Game_ScreenShot-1080X1920-0.png", 5);
        Assert.Equal([(Path.Combine(folder, "Game_ScreenShot-1080X1920-0.png"), 5)], _backend.Requests);
    }

    [Fact]
    public void AbsolutePathsAreKept()
    {
        var path = Path.Combine(Path.GetTempPath(), "shot.png");
        ScreenCapture.CaptureScreenshot(path);
        // The 1 is the scale used when the caller gives none.
        Assert.Equal([(path, 1)], _backend.Requests);
    }

    [Theory]
    [InlineData("a.png", 0)]
    [InlineData("", 1)]
    public void BadArgumentsAreRefused(string name, int superSize)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the two faults may throw
        // different ones.
        Assert.ThrowsAny<ArgumentException>(() => ScreenCapture.CaptureScreenshot(name, superSize));
        Assert.Empty(_backend.Requests);
    }

    [Fact]
    public void WithoutAScreenTheCaptureIsLoggedAndSkipped()
    {
        // Replaces the backend set in the constructor; the call must return normally and leave
        // only a log line.
        ScreenCapture.backend = null;
        ScreenCapture.CaptureScreenshot("x.png");
        Assert.True(LogLines.Contains("screenshot not written"));
    }
}
