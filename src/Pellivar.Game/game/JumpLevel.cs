using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Developer aid drawn over every scene: type a scene index and press "Jump" to store it as the
/// current level and open it. Survives scene loads. Main thread only.
/// </summary>
public sealed class JumpLevel : MonoBehaviour
{
    public Rect labelRect = new(0, 0, 100, 50);
    public Rect textRect = new(0, 50, 100, 50);
    public Rect btnRect = new(0, 100, 100, 50);

    /// <summary>The typed text.</summary>
    public string level = "";

    public override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Every GUI pass: the label, the field and the button.</summary>
    public override void OnGUI()
    {
        GUI.Label(labelRect, "JumpTo");
        level = GUI.TextField(textRect, level);
        if (GUI.Button(btnRect, "Jump")) Jump();
    }

    /// <summary>
    /// Stores the typed whole number as "level" and "continueLevelnumber" and opens that scene.
    /// Text that is not a whole number stores nothing and opens nothing. Returns whether the scene
    /// load was asked for.
    /// </summary>
    public bool Jump()
    {
        if (!int.TryParse(level.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var target))
        {
            Log.Warning($"jump: \"{level}\" is not a whole number; nothing changed");
            return false;
        }
        PlayerPrefs.SetInt(GameKeys.Level, target);
        PlayerPrefs.SetInt(GameKeys.ContinueLevelNumber, target);
        try
        {
            SceneManager.LoadScene(target);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error($"jump: {e.Message}");
            return false;
        }
        return true;
    }
}
