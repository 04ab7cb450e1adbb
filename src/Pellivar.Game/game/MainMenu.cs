using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Game.Analytics;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The entry component: five seconds after it starts it marks the first open, reports the login
/// and opens the stored level. It rides on a boot object that survives scene loads, so it runs
/// once per launch, after the boot sequence has opened the first level.
/// </summary>
public sealed class MainMenu : MonoBehaviour
{
    public const float EntryDelay = 5f;

    public override void Start() => Invoke(nameof(LoadinGame), EntryDelay);

    /// <summary>Main thread, run by name after <see cref="EntryDelay"/> seconds of game time.</summary>
    public void LoadinGame()
    {
        if (PlayerPrefs.GetInt(GameKeys.IsFirstOpen, 0) == 0) PlayerPrefs.SetInt(GameKeys.IsFirstOpen, 1);
        AdjustManager.Instance.SendEvent("Login");
        // The boot sequence may have opened the stored level half a second ago, the last one included;
        // opening it again, or drawing another in its place, would take it from under the player.
        var active = SceneManager.GetActiveScene().buildIndex;
        if (SceneOrder.StoredLevel == active) return;
        var entry = SceneOrder.EntrySceneIndex();
        if (entry != active) SceneManager.LoadScene(entry);
    }
}
