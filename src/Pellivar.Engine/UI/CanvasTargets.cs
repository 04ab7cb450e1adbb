using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.UI;

/// <summary>A graphic pointer events can hit, where it is on screen and whether its canvas groups let it block.</summary>
internal readonly record struct HitTarget(Graphic Graphic, ScreenQuad Quad, bool BlocksRaycasts);

/// <summary>
/// One root canvas's hittable graphics in drawing order, kept with a mark of every element they
/// were worked out from: the element, whether it was active, its child count, its graphics and
/// canvas groups with their switches, and its pose and layout versions. A refresh walks the tree
/// against these marks. An element whose pose or layout changed, or under one that did, is laid
/// out and measured again; from the first element whose place in the tree or whose components
/// differ, everything after it is taken anew. A canvas seen through a camera, or placed under
/// another object, is taken anew every time, since what moves it lies outside its tree. Main
/// thread only.
/// </summary>
internal sealed class CanvasTargets
{
    private readonly record struct ElementMark(Transform Transform, bool Active, int ChildCount, int Components, int PoseVersion, int LayoutVersion);

    private readonly record struct ComponentMark(Component Component, int State);

    // The state of a graphic that is drawn and so can be hit.
    private const int Showing = 1;

    private readonly List<ElementMark> _elements = [];
    private readonly List<ComponentMark> _components = [];
    private readonly List<HitTarget> _targets = [];
    private CanvasPlacement _placement;

    // Where the walk is in each list, and whether it has left the marks behind.
    private int _element;
    private int _component;
    private int _target;
    private bool _anew;

    public Canvas? Canvas { get; private set; }

    /// <summary>The hittable graphics, the topmost last.</summary>
    public IReadOnlyList<HitTarget> Targets => _targets;

    /// <summary>Lays the canvas out where something changed and brings its targets up to date.</summary>
    public void Refresh(Canvas canvas, Vector3[] corners)
    {
        var placement = canvas.Placement;
        var rt = canvas.rectTransform;
        _anew = canvas != Canvas || placement != _placement || placement.EventCamera is not null || rt.parent is not null;
        Canvas = canvas;
        _placement = placement;
        _element = _component = _target = 0;
        if (_anew)
        {
            Cut();
            if (rt.parent is RectTransform above) above.Sync();
        }
        Walk(rt, GroupState.Open, moved: false, laidOut: true, corners);
        Cut();
    }

    /// <summary>Lets go of the canvas and everything taken from it.</summary>
    public void Release()
    {
        Canvas = null;
        _element = _component = _target = 0;
        Cut();
    }

    private void Walk(Transform t, GroupState state, bool moved, bool laidOut, Vector3[] corners)
    {
        var go = t.gameObject;
        var children = t.Children;
        if (!_anew && !Unchanged(t, go, children.Count))
        {
            _anew = true;
            Cut();
        }
        if (!go.activeSelf)
        {
            if (_anew) _elements.Add(new ElementMark(t, false, 0, 0, 0, 0));
            _element++;
            return;
        }
        var rt = t as RectTransform;
        var layoutVersion = rt?.LayoutVersion ?? 0;
        moved |= _anew || _elements[_element].PoseVersion != t.PoseVersion || _elements[_element].LayoutVersion != layoutVersion;
        // The layout reaches down through rectangles only, as Canvas.ForceUpdateCanvases does.
        laidOut &= rt is not null;
        if (moved && laidOut) rt!.SyncSelf();

        var firstMark = _component;
        if (_anew) MarkComponents(go);
        else _component += _elements[_element].Components;
        for (var m = firstMark; m < _component; m++)
            if (_components[m].Component is CanvasGroup { enabled: true } group) state = state.With(group);
        if (rt is not null) Measure(rt, firstMark, state.BlocksRaycasts, moved, corners);
        var written = new ElementMark(t, true, children.Count, _component - firstMark, t.PoseVersion, layoutVersion);
        if (_anew) _elements.Add(written);
        else if (moved) _elements[_element] = written;
        _element++;
        for (var i = 0; i < children.Count; i++) Walk(children[i], state, moved, laidOut, corners);
    }

    // The element's targets, one for each of its graphics that shows, in component order; worked out again only when it moved.
    private void Measure(RectTransform rt, int firstMark, bool blocksRaycasts, bool moved, Vector3[] corners)
    {
        if (!moved)
        {
            for (var m = firstMark; m < _component; m++)
                if (_components[m] is { Component: Graphic, State: Showing }) _target++;
            return;
        }
        var quad = UIDrawList.LaidOutQuad(rt, Canvas!, corners);
        for (var m = firstMark; m < _component; m++)
        {
            if (_components[m] is not { Component: Graphic g, State: Showing }) continue;
            var target = new HitTarget(g, quad, blocksRaycasts);
            if (_anew) _targets.Add(target);
            else _targets[_target] = target;
            _target++;
        }
    }

    private void MarkComponents(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!Marks(components[i], out var state)) continue;
            _components.Add(new ComponentMark(components[i], state));
            _component++;
        }
    }

    // True when the element is where the marks have it, with the same switches and components.
    private bool Unchanged(Transform t, GameObject go, int childCount)
    {
        if (_element >= _elements.Count) return false;
        var mark = _elements[_element];
        if (mark.Transform != t || mark.Active != go.activeSelf) return false;
        if (!mark.Active) return true;
        if (mark.ChildCount != childCount) return false;
        var components = go.Components;
        var at = _component;
        var end = _component + mark.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!Marks(components[i], out var s)) continue;
            if (at == end) return false;
            var seen = _components[at++];
            if (seen.Component != components[i] || seen.State != s) return false;
        }
        return at == end;
    }

    // Graphics and canvas groups are what decide the targets; the state packs the switches they are read by.
    private static bool Marks(Component c, out int state)
    {
        switch (c)
        {
            case Graphic g:
                state = g.isActiveAndEnabled ? Showing : 0;
                return true;
            case CanvasGroup g:
                state = (g.enabled ? 1 : 0) | (g.blocksRaycasts ? 2 : 0) | (g.ignoreParentGroups ? 4 : 0);
                return true;
            default:
                state = 0;
                return false;
        }
    }

    // Drops whatever lies beyond the walk's place in each list.
    private void Cut()
    {
        _elements.RemoveRange(_element, _elements.Count - _element);
        _components.RemoveRange(_component, _components.Count - _component);
        _targets.RemoveRange(_target, _targets.Count - _target);
    }
}
