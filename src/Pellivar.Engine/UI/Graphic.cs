using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle. Graphics with <see cref="raycastTarget"/>
/// are what pointer events hit; the topmost one under the pointer wins. Main thread only.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether pointer events can hit this graphic; off lets them through to what lies below.</summary>
    public bool raycastTarget = true;

    /// <summary>The colour a selectable control multiplies in for its state (hover, press, disabled).</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform rectTransform =>
        transform as RectTransform ?? throw new InvalidOperationException($"graphic on \"{gameObject.Path}\" needs an object made with a rectangle transform");

    /// <summary>The nearest canvas above this graphic, or none.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour to draw with before canvas-group alpha: <see cref="color"/> times the state tint.</summary>
    public Color drawColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);
}
