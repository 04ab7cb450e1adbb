namespace Pellivar.Engine.Desktop;

/// <summary>How <see cref="DesktopHost"/> opens its window and how long it runs.</summary>
public sealed record DesktopOptions
{
    /// <summary>Window size in pixels; portrait by default.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Window title; the app's product name when unset.</summary>
    public string? Title { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>End after this many frames; run until the window closes or the app quits when unset.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame to this PNG file when the run ends.</summary>
    public string? LastFramePath { get; init; }

    /// <summary>
    /// Advance every frame by exactly this many seconds and draw as fast as possible, so that runs
    /// repeat; real frame times paced to the target frame rate when unset.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Checks the values and names the first wrong one.</summary>
    public void Validate()
    {
        if (Width < 1 || Height < 1) throw new ArgumentException($"window size must be positive, not {Width} x {Height}");
        if (MaxFrames is < 1) throw new ArgumentException($"frame count must be 1 or more, not {MaxFrames}");
        if (FixedFrameTime is { } dt && !(dt > 0 && dt <= 1)) throw new ArgumentException($"fixed frame time must be in (0, 1] seconds, not {dt}");
        if (LastFramePath is { Length: 0 }) throw new ArgumentException("the last-frame file name is empty");
    }
}
