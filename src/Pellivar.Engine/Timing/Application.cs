using Pellivar.Engine.Core;

namespace Pellivar.Engine.Timing;

/// <summary>App-wide settings and identity that components read, kept by the current engine.</summary>
public static class Application
{
    private static ApplicationState State => EngineContext.Current.Application;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host's default.</summary>
    public static int targetFrameRate { get => State.targetFrameRate; set => State.targetFrameRate = value; }

    public static string productName { get => State.productName; set => State.productName = value; }
    public static string identifier { get => State.identifier; set => State.identifier = value; }
    public static string version { get => State.version; set => State.version = value; }

    /// <summary>Folder where the app keeps its data: settings, logs, event logs, screenshots.</summary>
    public static string persistentDataPath { get => State.persistentDataPath; set => State.persistentDataPath = value; }

    /// <summary>Whether this run is a developer build, whose testers' aids are shown.</summary>
    public static bool isDebugBuild { get => State.isDebugBuild; set => State.isDebugBuild = value; }

    /// <summary>True while an engine runs in the calling flow; false outside one.</summary>
    public static bool isPlaying => EngineContext.CurrentOrNull?.Application.isPlaying ?? false;

    public static bool isFocused => State.isFocused;

    /// <summary>Raised when <see cref="Quit"/> is called; the host ends the loop.</summary>
    public static event Action? QuitRequested
    {
        add => State.QuitRequested += value;
        remove => State.QuitRequested -= value;
    }

    public static void Quit() => State.QuitRequested?.Invoke();

    /// <summary>Opens a URL through the host's opener; refused when none is set.</summary>
    public static Action<string>? UrlOpener { get => State.UrlOpener; set => State.UrlOpener = value; }

    public static void OpenURL(string url)
    {
        if (State.UrlOpener is not { } opener) Logging.Log.Warning($"no URL opener, not opened: {url}");
        else opener(url);
    }
}
