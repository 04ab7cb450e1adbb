using System.Numerics;
using System.Text;

namespace Pellivar.Engine.Input;

/// <summary>
/// The pointer, keys and typed text of the current frame, as read by <see cref="InputSystem"/>
/// at the start of the frame. Positions are screen pixels, origin bottom-left, y up. Main thread only.
/// </summary>
public static class Input
{
    private const int MouseButtons = 3;

    private static readonly bool[] Held = new bool[MouseButtons];
    private static readonly bool[] Pressed = new bool[MouseButtons];
    private static readonly bool[] Released = new bool[MouseButtons];
    private static readonly HashSet<KeyCode> KeysHeld = [];
    private static readonly HashSet<KeyCode> KeysPressed = [];
    private static readonly HashSet<KeyCode> KeysReleased = [];
    private static readonly Dictionary<int, Touch> Fingers = [];
    private static readonly List<Touch> TouchesThisFrame = [];
    private static readonly StringBuilder Typed = new();

    /// <summary>Where the mouse (or the last moved pointer) is; z is always 0.</summary>
    public static Vector3 mousePosition { get; private set; }

    /// <summary>Characters typed this frame; '\b' is a backspace, '\n' a return.</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>Fingers on the screen this frame, including those lifted this frame.</summary>
    public static int touchCount => TouchesThisFrame.Count;

    public static bool anyKey => KeysHeld.Count > 0 || Held.Any(h => h);

    public static bool anyKeyDown => KeysPressed.Count > 0 || Pressed.Any(p => p);

    public static Touch GetTouch(int index) =>
        index >= 0 && index < TouchesThisFrame.Count
            ? TouchesThisFrame[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"{TouchesThisFrame.Count} touches this frame");

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held; the first finger counts as button 0.</summary>
    public static bool GetMouseButton(int button) => InRange(button) && Held[button];

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => InRange(button) && Pressed[button];

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(int button) => InRange(button) && Released[button];

    public static bool GetKey(KeyCode key) => KeysHeld.Contains(key) || MouseKey(key, Held);

    public static bool GetKeyDown(KeyCode key) => KeysPressed.Contains(key) || MouseKey(key, Pressed);

    public static bool GetKeyUp(KeyCode key) => KeysReleased.Contains(key) || MouseKey(key, Released);

    private static bool InRange(int button) => button is >= 0 and < MouseButtons;

    private static bool MouseKey(KeyCode key, bool[] states) =>
        key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 && states[key - KeyCode.Mouse0];

    /// <summary>Starts a new frame: forgets what was pressed, released and typed in the last one.</summary>
    internal static void BeginFrame()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        KeysPressed.Clear();
        KeysReleased.Clear();
        Typed.Clear();
        inputString = "";
        TouchesThisFrame.Clear();
        if (Fingers.Count == 0) return;
        foreach (var id in Fingers.Where(f => f.Value.phase == TouchPhase.Ended).Select(f => f.Key).ToArray()) Fingers.Remove(id);
        foreach (var (id, t) in Fingers.ToArray()) Fingers[id] = t with { phase = TouchPhase.Stationary, deltaPosition = Vector2.Zero };
    }

    /// <summary>Applies one event of this frame.</summary>
    internal static void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                mousePosition = new Vector3(e.X, e.Y, 0);
                if (e.Pointer == InputEvent.Mouse) SetButton(e.Button, down: true);
                else TouchDown(e);
                break;
            case InputEventKind.PointerMove:
                mousePosition = new Vector3(e.X, e.Y, 0);
                if (e.Pointer != InputEvent.Mouse) TouchMove(e);
                break;
            case InputEventKind.PointerUp:
                mousePosition = new Vector3(e.X, e.Y, 0);
                if (e.Pointer == InputEvent.Mouse) SetButton(e.Button, down: false);
                else TouchUp(e);
                break;
            case InputEventKind.KeyDown:
                if (KeysHeld.Add(e.Key)) KeysPressed.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (KeysHeld.Remove(e.Key)) KeysReleased.Add(e.Key);
                break;
            case InputEventKind.Text:
                Typed.Append(e.Char);
                inputString = Typed.ToString();
                break;
        }
    }

    /// <summary>Ends applying the frame's events: publishes the touches of the frame.</summary>
    internal static void EndApply()
    {
        TouchesThisFrame.Clear();
        if (Fingers.Count == 0) return;
        TouchesThisFrame.AddRange(Fingers.Values.OrderBy(t => t.fingerId));
    }

    private static void SetButton(int button, bool down)
    {
        if (!InRange(button) || Held[button] == down) return;
        Held[button] = down;
        if (down) Pressed[button] = true;
        else Released[button] = true;
    }

    private static void TouchDown(InputEvent e)
    {
        var p = new Vector2(e.X, e.Y);
        Fingers[e.Pointer] = new Touch(e.Pointer, p, Vector2.Zero, TouchPhase.Began);
        if (Fingers.Count == 1) SetButton(0, down: true);
    }

    private static void TouchMove(InputEvent e)
    {
        if (!Fingers.TryGetValue(e.Pointer, out var t)) return;
        var p = new Vector2(e.X, e.Y);
        var phase = t.phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        Fingers[e.Pointer] = t with { position = p, deltaPosition = t.deltaPosition + (p - t.position), phase = phase };
    }

    private static void TouchUp(InputEvent e)
    {
        if (!Fingers.TryGetValue(e.Pointer, out var t)) return;
        var p = new Vector2(e.X, e.Y);
        Fingers[e.Pointer] = t with { position = p, deltaPosition = t.deltaPosition + (p - t.position), phase = TouchPhase.Ended };
        if (Fingers.Values.All(f => f.phase == TouchPhase.Ended)) SetButton(0, down: false);
    }

    /// <summary>Forgets everything held, for a fresh engine.</summary>
    internal static void Reset()
    {
        BeginFrame();
        Array.Clear(Held);
        KeysHeld.Clear();
        Fingers.Clear();
        TouchesThisFrame.Clear();
        mousePosition = Vector3.Zero;
    }
}
