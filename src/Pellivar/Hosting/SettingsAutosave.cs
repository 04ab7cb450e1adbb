using Pellivar.Engine.Core;
using Pellivar.Engine.Storage;

namespace Pellivar.App.Hosting;

/// <summary>Saves the settings store when the app goes to the background or quits, so progress written without an explicit save is kept.</summary>
public sealed class SettingsAutosave : MonoBehaviour
{
    public override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerPrefs.SaveOnPauseOrQuit();
    }

    public override void OnApplicationQuit() => PlayerPrefs.SaveOnPauseOrQuit();
}
