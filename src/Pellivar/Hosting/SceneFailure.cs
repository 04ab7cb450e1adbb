using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Timing;

namespace Pellivar.App.Hosting;

/// <summary>
/// A scene that cannot be read or built ends the run rather than leaving the previous scene up
/// for ever: a headless run quits at once, a window shows the error until it is closed. Either
/// way the run ends with exit code 1 and the error's first line. Main thread.
/// </summary>
public sealed class SceneFailure
{
    private readonly bool _windowed;

    public SceneFailure(bool windowed) => _windowed = windowed;

    /// <summary>Starts watching the scene loads of the engine just set up.</summary>
    public void Watch() => SceneManager.sceneLoadFailed += OnFailed;

    /// <summary>The first failure of the run, as one line, or none.</summary>
    public string? Message { get; private set; }

    private void OnFailed(int buildIndex, Exception error)
    {
        if (Message is not null) return;
        Message = $"scene #{buildIndex} cannot be loaded: {LogText.Escape(error.Message)}";
        if (_windowed) SceneFailureScreen.Show(Message);
        else Application.Quit();
    }
}
