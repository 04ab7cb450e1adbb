using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Platform.Overlay;

/// <summary>
/// The canvas the simulated screens draw on: above every canvas of the game, kept across scene
/// loads, present in headless runs too so that tests can press its buttons. Main thread.
/// </summary>
public static class OverlayRoot
{
    public const string ObjectName = "PlatformOverlay";

    /// <summary>Above anything the game's scenes use.</summary>
    public const int SortingOrder = 30000;

    private static readonly EngineLocal<Canvas?> Root = new();

    /// <summary>The engine's overlay canvas, made on first use and again after something destroyed it.</summary>
    public static Canvas Canvas
    {
        get
        {
            if (Root.Value is { } canvas && EngineObject.IsAlive(canvas)) return canvas;
            var go = new GameObject(ObjectName, rect: true);
            canvas = go.AddComponent<Canvas>();
            canvas.sortingOrder = SortingOrder;
            EngineObject.DontDestroyOnLoad(go);
            Root.Value = canvas;
            return canvas;
        }
    }
}
