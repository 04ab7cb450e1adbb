using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Rendering;

/// <summary>Writes a picture of the screen; the host's renderer provides it.</summary>
public interface IScreenCaptureBackend
{
    /// <summary>
    /// Asks for the current frame as a PNG at <paramref name="path"/>, <paramref name="superSize"/>
    /// times the screen's size, written once the frame is drawn. Main thread.
    /// </summary>
    void Capture(string path, int superSize);
}

/// <summary>Screenshots for game code: the frame being drawn is saved once it is complete.</summary>
public static class ScreenCapture
{
    /// <summary>The host's capture; none when headless, where captures are logged and skipped.</summary>
    public static IScreenCaptureBackend? backend
    {
        get => EngineContext.Current.Display.Capture;
        set => EngineContext.Current.Display.Capture = value;
    }

    /// <summary>
    /// Saves this frame as a PNG. A relative <paramref name="filename"/> is placed in
    /// <see cref="Application.persistentDataPath"/> (the working folder when that is unset).
    /// <paramref name="superSize"/> multiplies the resolution. Main thread.
    /// </summary>
    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filename);
        if (superSize < 1) throw new ArgumentOutOfRangeException(nameof(superSize), superSize, "the size multiple must be 1 or more");
        var path = ResolvePath(filename);
        var capture = backend;
        if (capture is null)
        {
            Log.Warning($"no screen to capture; screenshot not written: {path}");
            return;
        }
        capture.Capture(path, superSize);
    }

    public static string ResolvePath(string filename)
    {
        if (Path.IsPathRooted(filename)) return filename;
        var folder = string.IsNullOrEmpty(Application.persistentDataPath) ? Directory.GetCurrentDirectory() : Application.persistentDataPath;
        return Path.GetFullPath(Path.Combine(folder, filename));
    }
}
