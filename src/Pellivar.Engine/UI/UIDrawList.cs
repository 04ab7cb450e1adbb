using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.UI;

/// <summary>A graphic's rectangle on screen: four corners in pixels, bottom-left origin.</summary>
public readonly record struct ScreenQuad(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight)
{
    /// <summary>True when the point is inside or on the edge; works for turned and mirrored quads.</summary>
    public bool Contains(Vector2 p)
    {
        var a = Cross(bottomLeft, topLeft, p);
        var b = Cross(topLeft, topRight, p);
        var c = Cross(topRight, bottomRight, p);
        var d = Cross(bottomRight, bottomLeft, p);
        return (a >= 0 && b >= 0 && c >= 0 && d >= 0) || (a <= 0 && b <= 0 && c <= 0 && d <= 0);
    }

    /// <summary>The point at fractions (u, v) of the quad, (0, 0) bottom-left and (1, 1) top-right.</summary>
    public Vector2 At(float u, float v) =>
        Vector2.Lerp(Vector2.Lerp(bottomLeft, bottomRight, u), Vector2.Lerp(topLeft, topRight, u), v);

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

/// <summary>One graphic as it shows this frame: its canvas, where it is, its alpha and whether it can be hit.</summary>
public readonly record struct UIDrawItem(Graphic graphic, Canvas canvas, ScreenQuad quad, float alpha, bool blocksRaycasts)
{
    /// <summary>Screen pixels per reference unit of this graphic's canvas.</summary>
    public float scale => canvas.scaleFactor;
}

/// <summary>
/// The graphics of every live canvas in drawing order: canvases by sort order (then the order
/// they were enabled), and within a canvas in hierarchy order, parents before children. The last
/// item is on top. Main thread only.
/// </summary>
public static class UIDrawList
{
    /// <summary>Lays the canvases out and fills <paramref name="into"/> (cleared first).</summary>
    public static void Build(List<UIDrawItem> into)
    {
        into.Clear();
        var canvases = EngineContext.Current.Canvases;
        var roots = CollectRoots(canvases);
        foreach (var canvas in roots)
        {
            canvas.rectTransform.SyncTree();
            Walk(canvas.gameObject, canvas, GroupState.Open, into, canvases.Corners);
        }
        roots.Clear();
    }

    /// <summary>Fills the scratch list of <paramref name="canvases"/> with the root canvases that show, in drawing order, and returns it.</summary>
    internal static List<Canvas> CollectRoots(LiveCanvases canvases)
    {
        var roots = canvases.Roots;
        roots.Clear();
        var live = canvases.Enabled;
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.isRootCanvas || !c.isActiveAndEnabled) continue;
            // Insertion keeps enable order among equal sort orders.
            var at = roots.Count;
            while (at > 0 && roots[at - 1].sortingOrder > c.sortingOrder) at--;
            roots.Insert(at, c);
        }
        return roots;
    }

    private static void Walk(GameObject go, Canvas canvas, GroupState state, List<UIDrawItem> into, Vector3[] corners)
    {
        if (!go.activeSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { enabled: true } group) state = state.With(group);
        if (go.transform is RectTransform rt)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { isActiveAndEnabled: true } g)
                    into.Add(new UIDrawItem(g, canvas, LaidOutQuad(rt, canvas, corners), state.Alpha, state.BlocksRaycasts));
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject, canvas, state, into, corners);
    }

    /// <summary>Where a laid-out element's rectangle is on screen, seen through its canvas's camera if it has one.</summary>
    internal static ScreenQuad LaidOutQuad(RectTransform rt, Canvas canvas, Vector3[] corners)
    {
        rt.GetLaidOutWorldCorners(corners);
        var cam = canvas.eventCamera;
        return new ScreenQuad(ToScreen(cam, corners[0]), ToScreen(cam, corners[1]), ToScreen(cam, corners[2]), ToScreen(cam, corners[3]));
    }

    private static Vector2 ToScreen(Camera? cam, Vector3 world) => RectTransformUtility.WorldToScreenPoint(cam, world);
}
