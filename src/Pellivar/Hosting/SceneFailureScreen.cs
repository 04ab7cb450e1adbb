/*
 * Builds the error picture a windowed run shows when a scene fails to load. SceneFailure calls
 * Show once, with the run's first failure; Show makes a canvas root, fills it through Area with a
 * backdrop and two labels, and gives the labels their look through Style. Nothing here takes the
 * screen down again, and a second call of Show would build a second one.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;

namespace Pellivar.App.Hosting;

/// <summary>The window's message for a scene that cannot be loaded: the error over a dark screen, above everything. Main thread.</summary>
public static class SceneFailureScreen
{
    public const string ObjectName = "SceneFailure";

    /// <summary>Above the game's canvases and the advert overlay.</summary>
    public const int SortingOrder = 32000;

    public static Text Show(string message)
    {
        var root = new GameObject(ObjectName, rect: true);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        // Keeps the error up if another scene still loads after the failure.
        EngineObject.DontDestroyOnLoad(root);
        var backdrop = Area("Backdrop", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero).gameObject.AddComponent<Image>();
        backdrop.color = Color.FromHex("#101426");
        // Both anchors sit at 0.72 of the height, so the title's 160 units of height come from
        // sizeDelta alone; its width is the parent's less 120.
        var title = Area("Title", root.transform, new Vector2(0, 0.72f), new Vector2(1, 0.72f), new Vector2(-120, 160)).gameObject.AddComponent<Text>();
        Style(title, "THE GAME CANNOT GO ON", 64, Color.FromHex("#FF6B6B"), bold: true);
        var detail = Area("Message", root.transform, new Vector2(0, 0.3f), new Vector2(1, 0.65f), new Vector2(-120, 0)).gameObject.AddComponent<Text>();
        Style(detail, message + "\n\nClose the window to quit.", 40, Color.FromHex("#FFFFFF"), bold: false);
        return detail;
    }

    private static RectTransform Area(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = sizeDelta;
        return rect;
    }

    private static void Style(Text label, string text, int size, Color color, bool bold)
    {
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
    }
}
