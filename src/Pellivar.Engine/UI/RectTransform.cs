using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's
/// rectangle), a pivot, a size delta and an anchored position, in canvas reference units.
/// The layout writes the local position, so <c>transform.position</c> of an element on a
/// screen-overlay canvas is its pivot in screen pixels (bottom-left origin, y up). Moving the
/// transform directly moves the anchored position with it. The layout runs every frame and on
/// every change of these values; a position read before the first frame of a new element needs
/// <see cref="Canvas.ForceUpdateCanvases"/> (corners and the anchored position lay out by
/// themselves). Main thread only.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;

    /// <summary>
    /// Grows by one on every change of the anchors, pivot, size delta or anchored position made
    /// through this transform's members; with <see cref="Transform.PoseVersion"/> it tells the
    /// pointer targets when the element's rectangle may have moved.
    /// </summary>
    internal int LayoutVersion { get; private set; }

    // What the layout last wrote, so a move made by anyone else can be told apart.
    private int _syncedVersion = -1;
    private Vector2 _writtenPosition;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; LayoutChanged(); } }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; LayoutChanged(); } }

    /// <summary>The point the element turns and scales about, as a fraction of its own rectangle.</summary>
    public Vector2 pivot { get => _pivot; set { Sync(); _pivot = value; LayoutChanged(); } }

    /// <summary>The size minus the distance between the anchors.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; LayoutChanged(); } }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            LayoutChanged();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            var p = anchoredPosition;
            return new Vector3(p, localPosition.Z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            localPosition = lp with { Z = value.Z };
            _syncedVersion = PoseVersion;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var shift = value - offsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            LayoutChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var shift = value - offsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            LayoutChanged();
        }
    }

    /// <summary>The rectangle in the element's own space, the pivot at the origin, y up.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>Fills four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        ToWorld(corners);
    }

    /// <summary>The world corners of an element whose tree was just laid out (drawing, hit tests).</summary>
    internal void GetLaidOutWorldCorners(Vector3[] corners)
    {
        LocalCorners(corners);
        ToWorld(corners);
    }

    private void ToWorld(Vector3[] corners)
    {
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Fills four corners in the element's own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        Sync();
        LocalCorners(corners);
    }

    private void LocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Makes the element <paramref name="size"/> long along one axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parentSize = ParentSize();
        if (axis == Axis.Horizontal) _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        LayoutChanged();
    }

    /// <summary>The element's size in its own units.</summary>
    internal Vector2 Size()
    {
        if (RootCanvas() is { } canvas) return canvas.ReferenceSize();
        return ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.Zero;

    // The point of the parent's rectangle that the anchored position is measured from.
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        return pr.min + pr.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    private Canvas? RootCanvas()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        return canvas is not null && canvas.isRootCanvas ? canvas : null;
    }

    /// <summary>Brings this element and the elements above it in line with the layout.</summary>
    internal void Sync()
    {
        if (parent is RectTransform p) p.Sync();
        SyncSelf();
    }

    /// <summary>Lays out this element and everything under it.</summary>
    internal void SyncTree()
    {
        if (parent is RectTransform p) p.Sync();
        SyncSubtree();
    }

    // A switched-off branch is neither drawn nor hit; it is laid out when it is switched on again.
    private void SyncSubtree()
    {
        SyncSelf();
        var children = Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform r && r.gameObject.activeSelf) r.SyncSubtree();
    }

    private void LayoutChanged()
    {
        LayoutVersion++;
        SyncTree();
    }

    /// <summary>A branch switched on is laid out at once, so that its own enable hooks and the rest of the frame read it in place.</summary>
    internal override void OnShownInHierarchy() => SyncTree();

    /// <summary>
    /// Moves the local position to where the layout puts it, the parent being laid out already.
    /// A move made since the last layout by anyone else is taken as the new anchored position.
    /// </summary>
    internal void SyncSelf()
    {
        if (RootCanvas() is { } canvas)
        {
            canvas.PlaceRoot(this);
            _syncedVersion = PoseVersion;
            return;
        }
        var reference = AnchorReference();
        var lp = localPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (PoseVersion != _syncedVersion && current != _writtenPosition) _anchoredPosition = current - reference;
        var target = reference + _anchoredPosition;
        if (target != current) localPosition = new Vector3(target, lp.Z);
        _writtenPosition = target;
        _syncedVersion = PoseVersion;
    }

    internal void CopyLayoutFrom(RectTransform other)
    {
        other.Sync();
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _sizeDelta = other._sizeDelta;
        _anchoredPosition = other._anchoredPosition;
        LayoutVersion++;
        _writtenPosition = new Vector2(localPosition.X, localPosition.Y);
        _syncedVersion = PoseVersion;
    }
}
