namespace Pellivar.Engine.Timing;

/// <summary>App-wide settings and identity that components read.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 leaves it to the host's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static string productName { get; set; } = "Pellivar 3D";
    public static string identifier { get; set; } = "com.pellivar.ballgame";
    public static string version { get; set; } = "1.0.0";

    /// <summary>Folder where the app keeps its data: settings, logs, event logs, screenshots.</summary>
    public static string persistentDataPath { get; set; } = "";

    /// <summary>Whether this run is a developer build, whose testers' aids are shown.</summary>
    public static bool isDebugBuild { get; set; }

    public static bool isPlaying { get; internal set; }
    public static bool isFocused { get; internal set; } = true;

    /// <summary>Raised when <see cref="Quit"/> is called; the host ends the loop.</summary>
    public static event Action? QuitRequested;

    public static void Quit() => QuitRequested?.Invoke();

    /// <summary>Opens a URL through the host's opener; refused when none is set.</summary>
    public static Action<string>? UrlOpener { get; set; }

    public static void OpenURL(string url)
    {
        if (UrlOpener is null) Logging.Log.Warning($"no URL opener, not opened: {url}");
        else UrlOpener(url);
    }
}
