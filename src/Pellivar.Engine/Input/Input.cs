using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Input;

/// <summary>
/// The pointer, keys and typed text of the current frame of the current engine, as read by
/// <see cref="InputSystem"/> at the start of the frame. Positions are screen pixels, origin
/// bottom-left, y up. Main thread only.
/// </summary>
public static class Input
{
    private static InputState State => EngineContext.Current.Input;

    /// <summary>Where the mouse (or the last moved pointer) is; z is always 0.</summary>
    public static Vector3 mousePosition => State.mousePosition;

    /// <summary>Characters typed this frame; '\b' is a backspace, '\n' a return.</summary>
    public static string inputString => State.inputString;

    /// <summary>Fingers on the screen this frame, including those lifted this frame.</summary>
    public static int touchCount => State.touchCount;

    public static bool anyKey => State.anyKey;

    public static bool anyKeyDown => State.anyKeyDown;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held; the first finger counts as button 0.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
}
