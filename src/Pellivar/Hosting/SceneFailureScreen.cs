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
        EngineObject.DontDestroyOnLoad(root);
        var backdrop = Stretched("Backdrop", root.transform, Vector2.Zero).gameObject.AddComponent<Image>();
        backdrop.color = Color.FromHex("#101426");
        var title = Stretched("Title", root.transform, new Vector2(-120, 0), 0.72f, 160).gameObject.AddComponent<Text>();
        Style(title, "THE GAME CANNOT GO ON", 64, Color.FromHex("#FF6B6B"), bold: true);
        var detail = Stretched("Message", root.transform, new Vector2(-120, -700)).gameObject.AddComponent<Text>();
        Style(detail, message + "\n\nClose the window to quit.", 40, Color.FromHex("#FFFFFF"), bold: false);
        return detail;
    }

    private static RectTransform Stretched(string name, Transform parent, Vector2 sizeDelta, float? anchorY = null, float height = 0)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = new Vector2(0, anchorY ?? 0);
        rect.anchorMax = new Vector2(1, anchorY ?? 1);
        rect.sizeDelta = anchorY is null ? sizeDelta : new Vector2(sizeDelta.X, height);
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
