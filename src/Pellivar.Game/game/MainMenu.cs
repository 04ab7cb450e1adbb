using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Game.Analytics;

namespace Pellivar.Game.Gameplay;

/// <summary>The entry component: five seconds after it starts it opens the stored level.</summary>
public sealed class MainMenu : MonoBehaviour
{
    public const float EntryDelay = 5f;

    public override void Start() => Invoke(nameof(LoadinGame), EntryDelay);

    /// <summary>Main thread, run by name after <see cref="EntryDelay"/> seconds of game time.</summary>
    public void LoadinGame()
    {
        if (PlayerPrefs.GetInt(GameKeys.IsFirstOpen, 0) == 0) PlayerPrefs.SetInt(GameKeys.IsFirstOpen, 1);
        AdjustManager.Instance.SendEvent("Login");
        SceneManager.LoadScene(SceneOrder.EntrySceneIndex());
    }
}
