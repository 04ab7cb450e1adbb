using System.Numerics;

namespace Pellivar.Engine.UI;

/// <summary>
/// What pointer events can hit on every root canvas that shows, in drawing order, kept laid out
/// from one refresh to the next so that a frame in which the UI did not change costs a walk over
/// its marks instead of a layout (see <see cref="CanvasTargets"/>). Hits are the same as those of
/// the graphics of <see cref="UIDrawList"/> built at the same moment. Main thread only.
/// </summary>
internal sealed class PointerTargets(LiveCanvases live)
{
    private readonly List<CanvasTargets> _canvases = [];
    private readonly Stack<CanvasTargets> _spare = [];

    /// <summary>Lays the canvases out where something changed and brings the targets up to date.</summary>
    public void Refresh()
    {
        var roots = UIDrawList.CollectRoots(live);
        for (var i = 0; i < roots.Count; i++)
        {
            var at = i;
            while (at < _canvases.Count && _canvases[at].Canvas != roots[i]) at++;
            if (at == _canvases.Count) _canvases.Insert(i, _spare.TryPop(out var spare) ? spare : new CanvasTargets());
            else if (at != i) (_canvases[i], _canvases[at]) = (_canvases[at], _canvases[i]);
            _canvases[i].Refresh(roots[i], live.Corners);
        }
        for (var i = _canvases.Count - 1; i >= roots.Count; i--)
        {
            _canvases[i].Release();
            _spare.Push(_canvases[i]);
            _canvases.RemoveAt(i);
        }
        roots.Clear();
    }

    /// <summary>
    /// Lays out every live root canvas, as <see cref="Canvas.ForceUpdateCanvases"/> does, where
    /// something changed, bringing the targets up to date on the way.
    /// </summary>
    public void LayOut()
    {
        Refresh();
        // A canvas being destroyed shows no more and takes no pointer events, but is still laid out until it goes.
        var enabled = live.Enabled;
        for (var i = 0; i < enabled.Count; i++)
            if (enabled[i] is { isRootCanvas: true, isActiveAndEnabled: false } leaving) leaving.rectTransform.SyncTree();
    }

    /// <summary>The topmost graphic at a screen point that can be hit, as of the last refresh.</summary>
    public RaycastResult Hit(Vector2 p)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            var targets = canvas.Targets;
            for (var i = targets.Count - 1; i >= 0; i--)
            {
                var target = targets[i];
                if (!target.Graphic.raycastTarget || !target.BlocksRaycasts || !target.Quad.Contains(p)) continue;
                return new RaycastResult(target.Graphic.gameObject, target.Graphic, p, canvas.Canvas!.eventCamera);
            }
        }
        return default;
    }

    public void Clear()
    {
        foreach (var canvas in _canvases) canvas.Release();
        _canvases.Clear();
        _spare.Clear();
    }
}
