/*
 * Holds unvalidated fields with start-up defaults, which the static facade reads and writes
 * directly.
 */
namespace Pellivar.Engine.Timing;

/// <summary>One engine's app settings and identity, behind <see cref="Application"/>.</summary>
internal sealed class ApplicationState
{
    public int targetFrameRate = -1;
    public string productName = "Pellivar 3D";
    public string identifier = "com.pellivar.ballgame";
    public string version = "1.0.0";
    public string persistentDataPath = "";
    public bool isDebugBuild;
    public bool isPlaying;
    public bool isFocused = true;
    public Action<string>? UrlOpener;
    /// <summary>
    /// A field, not an event, so Application.Quit can invoke it from outside this class.
    /// </summary>
    public Action? QuitRequested;
}
