using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;

namespace Pellivar.Platform.Overlay;

/// <summary>Builds the few UI elements the simulated screens are made of. Main thread.</summary>
internal static class Widgets
{
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>An element of a fixed size, placed relative to the parent's centre.</summary>
    public static RectTransform Centred(string name, Transform parent, Vector2 size, Vector2 position) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), size, position);

    public static Image Panel(RectTransform rect, Color color, Sprite? sprite = null)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 size, Vector2 position, string text, int fontSize, Color color, bool bold = false)
    {
        var label = Centred(name, parent, size, position).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// A rounded rectangle drawn at half the element's size, so the corners keep their radius
    /// (in reference units) instead of stretching with the element.
    /// </summary>
    public static Sprite Rounded(Vector2 size, float radius) =>
        SpriteShapes.RoundedRectangle(Math.Max(2, (int)(size.X / 2)), Math.Max(2, (int)(size.Y / 2)), radius / 2);

    /// <summary>A button with a coloured face and a caption; its caption is the returned label.</summary>
    public static (Button Button, Text Caption) Button(string name, Transform parent, Vector2 size, Vector2 position, string caption, Color face, Action onClick)
    {
        var rect = Centred(name, parent, size, position);
        Panel(rect, face, Rounded(size, Math.Min(size.X, size.Y) * 0.2f));
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = Label("Text", rect, size, Vector2.Zero, caption, (int)(size.Y * 0.45f), Color.White, bold: true);
        return (button, text);
    }
}
