using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Tests.CrossPromotion.Animation;

/// <summary>Animation tests step quarter-second frames, so timeline boundaries fall on frames, over a 1080 x 1920 canvas.</summary>
public abstract class AnimationTest : EngineTest
{
    protected const float Quarter = 0.25f;

    protected AnimationTest() => Time.fixedDeltaTime = Quarter;

    protected static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Quarter), Quarter);

    protected static GameObject CanvasRoot()
    {
        var root = new GameObject("Canvas", rect: true);
        root.AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
        return root;
    }

    /// <summary>A centred element of the canvas, made inactive so its components can be set up before they wake.</summary>
    protected static GameObject Element(GameObject canvas, string name = "Element")
    {
        var element = new GameObject(name, rect: true);
        element.SetActive(false);
        element.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)element.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(200, 100);
        return element;
    }
}
