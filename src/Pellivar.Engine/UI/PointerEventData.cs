using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.UI;

/// <summary>The topmost graphic under a pointer and where it was hit.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Graphic? graphic, Vector2 screenPosition, Camera? eventCamera)
{
    public bool isValid => gameObject is not null;
}

/// <summary>
/// One pointer's state handed to UI handlers. Positions are screen pixels, bottom-left origin,
/// y up. The cameras are those of the canvases that were hit: none for overlay canvases.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    /// <summary>The pointer's id: <see cref="InputEvent.Mouse"/> for the mouse, a finger id for a touch.</summary>
    public int pointerId { get; internal set; }

    public InputButton button { get; internal set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>How far the pointer moved since the last event of this pointer.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The camera of the canvas the pointer went down on, or none for an overlay canvas.</summary>
    public Camera? pressEventCamera { get; internal set; }

    /// <summary>The camera of the canvas the pointer is over, or none for an overlay canvas.</summary>
    public Camera? enterEventCamera { get; internal set; }

    /// <summary>The element that took the press (its down or click handler).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The graphic's object the pointer went down on, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The element that takes the drag.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The element the pointer is over.</summary>
    public GameObject? pointerEnter { get; internal set; }

    public RaycastResult pointerCurrentRaycast { get; internal set; }

    public RaycastResult pointerPressRaycast { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Whether a release on the pressed element still counts as a click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
