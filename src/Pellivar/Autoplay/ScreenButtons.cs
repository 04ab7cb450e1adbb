using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.App.Autoplay;

/// <summary>
/// Finds the buttons a player can see and press, and where on the screen to press them. Main
/// thread, between frames.
/// </summary>
public static class ScreenButtons
{
    /// <summary>Whether the button is shown and takes presses.</summary>
    public static bool CanPress(Button? button) =>
        button is not null && EngineObject.IsAlive(button) && button.isActiveAndEnabled && button.interactable && button.gameObject.activeInHierarchy;

    /// <summary>The centre of the button's rectangle in screen pixels (bottom-left origin).</summary>
    public static Vector2 Centre(Button button)
    {
        if (button.transform is not RectTransform rect) return Vector2.Zero;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = rect.gameObject.GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        var bottomLeft = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var topRight = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return (bottomLeft + topRight) / 2f;
    }

    /// <summary>The pressable buttons under <paramref name="root"/>, in the order they appear in its tree.</summary>
    public static IReadOnlyList<Button> PressableUnder(GameObject? root)
    {
        if (root is null || !EngineObject.IsAlive(root) || !root.activeInHierarchy) return [];
        return [.. root.GetComponentsInChildren<Button>().Where(CanPress)];
    }

    /// <summary>What the button says: its caption, or its object's name when it shows no text.</summary>
    public static string Caption(Button button)
    {
        var text = button.GetComponentInChildren<Text>();
        return text is not null && !string.IsNullOrWhiteSpace(text.text) ? text.text : button.gameObject.name;
    }

    /// <summary>True when the caption or the object's name holds one of <paramref name="words"/>, ignoring case.</summary>
    public static bool Says(Button button, params IEnumerable<string> words)
    {
        var caption = Caption(button);
        var name = button.gameObject.name;
        return words.Any(w => caption.Contains(w, StringComparison.OrdinalIgnoreCase) || name.Contains(w, StringComparison.OrdinalIgnoreCase));
    }
}
