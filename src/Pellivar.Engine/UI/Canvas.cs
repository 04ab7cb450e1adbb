using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything; element positions are screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>A plane <see cref="Canvas.planeDistance"/> in front of <see cref="Canvas.worldCamera"/>, filling its view; without a camera it acts as an overlay.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Its rectangle covers the screen, laid out in reference units: the screen
/// is <see cref="referenceResolution"/> units scaled by <see cref="scaleFactor"/>, a blend of the
/// width ratio and the height ratio chosen by <see cref="matchWidthOrHeight"/> (0 follows the
/// width, 1 the height, 0.5 the geometric mean of the two, which is the default, so that a portrait
/// layout neither overflows a wide window nor shrinks to nothing in a tall one). Canvases draw and
/// take pointer events in <see cref="sortingOrder"/>, higher on top. Main thread only.
/// </summary>
public sealed class Canvas : Behaviour
{
    // The screen of the engine the canvas was made in: layout asks for its size many times a frame.
    private readonly HostDisplay _display = EngineContext.Current.Display;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas, reported with its pointer events.</summary>
    public Camera? worldCamera;

    /// <summary>Distance of a camera canvas's plane from its camera, in world units.</summary>
    public float planeDistance = 100f;

    public int sortingOrder;

    /// <summary>The screen size the layout was designed for.</summary>
    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, in between blends them geometrically.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Screen pixels per reference unit at the current screen size.</summary>
    public float scaleFactor => ScaleFor(ScreenSize(), referenceResolution, matchWidthOrHeight);

    public RectTransform rectTransform =>
        transform as RectTransform ?? throw new InvalidOperationException($"canvas \"{gameObject.Path}\" needs an object made with a rectangle transform");

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>()?.rootCanvas ?? this;

    /// <summary>The camera reported with pointer events on this canvas: none for an overlay.</summary>
    public Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            return root.renderMode == RenderMode.ScreenSpaceCamera ? root.worldCamera : null;
        }
    }

    /// <summary>The canvases that are live and enabled, in the order they were enabled.</summary>
    internal static IReadOnlyList<Canvas> Enabled => Live;

    private static List<Canvas> Live => EngineContext.Current.Canvases.Enabled;

    /// <summary>Pixels per reference unit for a screen: 2 to the power of the blend of the two log ratios.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        var m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * m);
    }

    /// <summary>Lays out every live canvas now (the engine also does so every frame).</summary>
    public static void ForceUpdateCanvases()
    {
        using var live = new PooledSnapshot<Canvas>(Live);
        foreach (var canvas in live)
            if (canvas.isRootCanvas) canvas.rectTransform.SyncTree();
    }

    private Vector2 ScreenSize() => new(_display.Width, _display.Height);

    /// <summary>What this canvas's placement over the screen depends on besides its own transform, as a root.</summary>
    internal CanvasPlacement Placement => new(_display.Width, _display.Height, referenceResolution, matchWidthOrHeight, eventCamera);

    internal Vector2 ReferenceSize() => ScreenSize() / scaleFactor;

    /// <summary>Places a root canvas's transform over the screen (or in front of its camera).</summary>
    internal void PlaceRoot(RectTransform rt)
    {
        var screen = ScreenSize();
        var scale = scaleFactor;
        var anchor = screen * rt.pivot;
        if (renderMode == RenderMode.ScreenSpaceCamera && EngineObject.IsAlive(worldCamera))
        {
            var cam = worldCamera!;
            var origin = cam.ScreenToWorldPoint(new Vector3(anchor, planeDistance));
            var right = cam.ScreenToWorldPoint(new Vector3(anchor + Vector2.UnitX, planeDistance)) - origin;
            var up = cam.ScreenToWorldPoint(new Vector3(anchor + Vector2.UnitY, planeDistance)) - origin;
            var unitsPerPixel = right.Length();
            Place(rt, origin, AxesRotation(right, up), scale * unitsPerPixel);
            return;
        }
        Place(rt, new Vector3(anchor, 0), Quaternion.Identity, scale);
    }

    private static void Place(RectTransform rt, Vector3 position, Quaternion rotation, float scale)
    {
        var s = new Vector3(scale, scale, scale);
        if (rt.localScale != s) rt.localScale = s;
        if (rt.rotation != rotation) rt.rotation = rotation;
        if (rt.position != position) rt.position = position;
    }

    // The rotation whose x axis is screen right and y axis screen up, whatever the camera's handedness.
    private static Quaternion AxesRotation(Vector3 right, Vector3 up)
    {
        var r = Vector3.Normalize(right);
        var u = Vector3.Normalize(up - Vector3.Dot(up, r) * r);
        var f = Vector3.Cross(r, u);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal override void EngineEnable()
    {
        // A canvas on a plain transform has no rectangle to lay out; the others still work.
        if (transform is not RectTransform)
        {
            Log.Error($"canvas on \"{gameObject.Path}\" is on an object without a rectangle transform; it is not drawn and takes no pointer events");
            return;
        }
        var live = Live;
        if (!live.Contains(this)) live.Add(this);
    }

    internal override void EngineDisable() => Live.Remove(this);

    internal override void EngineDestroy() => Live.Remove(this);
}

/// <summary>The screen, the scaling settings and the camera a root canvas was placed with.</summary>
internal readonly record struct CanvasPlacement(int ScreenWidth, int ScreenHeight, Vector2 ReferenceResolution, float MatchWidthOrHeight, Camera? EventCamera);
