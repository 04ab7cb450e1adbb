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

    private static Canvas? _canvas;

    public static Canvas Canvas
    {
        get
        {
            if (_canvas is null || !EngineObject.IsAlive(_canvas))
            {
                var go = new GameObject(ObjectName, rect: true);
                _canvas = go.AddComponent<Canvas>();
                _canvas.sortingOrder = SortingOrder;
                EngineObject.DontDestroyOnLoad(go);
            }
            return _canvas;
        }
    }

    internal static void Reset() => _canvas = null;
}
