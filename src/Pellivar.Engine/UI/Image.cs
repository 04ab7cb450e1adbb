using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the element's rectangle,
/// optionally cut by a fill amount. Main thread only.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        Simple,
        Filled,
        /// <summary>The sprite's border stays at its pixel size (one reference unit per pixel) and the middle stretches.</summary>
        Sliced,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    /// <summary>Where a vertical fill starts.</summary>
    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    /// <summary>Where a radial fill starts.</summary>
    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    [SerializeField] private float _fillAmount = 1f;

    public Sprite? sprite;

    public Type type = Type.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>The edge (or, for radial fills, the direction from the centre) the fill grows from; see the origin enums.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise when set, counter-clockwise otherwise.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect;

    /// <summary>How much of a filled image shows, from 0 to 1; values outside are clamped, NaN reads as 0.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(sprite.rect.width, sprite.rect.height);
    }
}
