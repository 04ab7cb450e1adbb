using System.Numerics;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.UI;

/// <summary>
/// Conversions between screen pixels (bottom-left origin, y up), world space and an element's own
/// space. A null camera means a screen-overlay canvas, whose world space is the screen.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point of a world position: the position itself without a camera, its projection with one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the screen point's line of sight meets the element's plane, in world space; false when it runs parallel.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        Vector3 origin, direction;
        if (cam is null)
        {
            origin = new Vector3(screenPoint, 0);
            direction = Vector3.UnitZ;
        }
        else
        {
            origin = cam.ScreenToWorldPoint(new Vector3(screenPoint, 1f));
            direction = cam.ScreenToWorldPoint(new Vector3(screenPoint, 2f)) - origin;
        }
        var normal = Vector3.Transform(Vector3.UnitZ, rect.rotation);
        var facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-9f)
        {
            worldPoint = default;
            return false;
        }
        var t = Vector3.Dot(rect.position - origin, normal) / facing;
        worldPoint = origin + direction * t;
        return true;
    }

    /// <summary>The screen point in the element's own space (pivot at the origin); false when it cannot be placed on the element's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside the element's rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);
}
