using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Pellivar.Engine.Input;

/// <summary>One engine's pointer, keys and typed text of the current frame, behind <see cref="Input"/>.</summary>
internal sealed class InputState
{
    public const int MouseButtons = 3;

    private readonly bool[] _held = new bool[MouseButtons];
    private readonly bool[] _pressed = new bool[MouseButtons];
    private readonly bool[] _released = new bool[MouseButtons];
    private readonly HashSet<KeyCode> _keysHeld = [];
    private readonly HashSet<KeyCode> _keysPressed = [];
    private readonly HashSet<KeyCode> _keysReleased = [];
    private readonly Dictionary<int, Touch> _fingers = [];
    private readonly List<Touch> _touchesThisFrame = [];
    private readonly StringBuilder _typed = new();

    /// <summary>Where the mouse (or the last moved pointer) is; z is always 0.</summary>
    public Vector3 mousePosition { get; private set; }

    /// <summary>Characters typed this frame; '\b' is a backspace, '\n' a return.</summary>
    public string inputString { get; private set; } = "";

    /// <summary>_fingers on the screen this frame, including those lifted this frame.</summary>
    public int touchCount => _touchesThisFrame.Count;

    public bool anyKey => _keysHeld.Count > 0 || _held.Any(h => h);

    public bool anyKeyDown => _keysPressed.Count > 0 || _pressed.Any(p => p);

    public Touch GetTouch(int index) =>
        index >= 0 && index < _touchesThisFrame.Count
            ? _touchesThisFrame[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"{_touchesThisFrame.Count} touches this frame");

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held; the first finger counts as button 0.</summary>
    public bool GetMouseButton(int button) => InRange(button) && _held[button];

    /// <summary>True in the frame the button went down.</summary>
    public bool GetMouseButtonDown(int button) => InRange(button) && _pressed[button];

    /// <summary>True in the frame the button came up.</summary>
    public bool GetMouseButtonUp(int button) => InRange(button) && _released[button];

    public bool GetKey(KeyCode key) => _keysHeld.Contains(key) || MouseKey(key, _held);

    public bool GetKeyDown(KeyCode key) => _keysPressed.Contains(key) || MouseKey(key, _pressed);

    public bool GetKeyUp(KeyCode key) => _keysReleased.Contains(key) || MouseKey(key, _released);

    private static bool InRange(int button) => button is >= 0 and < MouseButtons;

    private static bool MouseKey(KeyCode key, bool[] states) =>
        key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 && states[key - KeyCode.Mouse0];

    /// <summary>Starts a new frame: forgets what was pressed, released and typed in the last one.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _keysPressed.Clear();
        _keysReleased.Clear();
        _typed.Clear();
        inputString = "";
        _touchesThisFrame.Clear();
        // Walked in place: a finger held on the screen is in every frame, and copies would be garbage in each.
        foreach (var id in _fingers.Keys)
        {
            ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(_fingers, id);
            if (touch.phase == TouchPhase.Ended) _fingers.Remove(id);
            else touch = touch with { phase = TouchPhase.Stationary, deltaPosition = Vector2.Zero };
        }
    }

    /// <summary>Applies one event of this frame.</summary>
    public void Apply(InputEvent e)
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
                if (_keysHeld.Add(e.Key)) _keysPressed.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (_keysHeld.Remove(e.Key)) _keysReleased.Add(e.Key);
                break;
            case InputEventKind.Text:
                _typed.Append(e.Char);
                inputString = _typed.ToString();
                break;
        }
    }

    /// <summary>Ends applying the frame's events: publishes the touches of the frame.</summary>
    public void EndApply()
    {
        _touchesThisFrame.Clear();
        foreach (var touch in _fingers.Values) _touchesThisFrame.Add(touch);
        CollectionsMarshal.AsSpan(_touchesThisFrame).Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
    }

    private void SetButton(int button, bool down)
    {
        if (!InRange(button) || _held[button] == down) return;
        _held[button] = down;
        if (down) _pressed[button] = true;
        else _released[button] = true;
    }

    private void TouchDown(InputEvent e)
    {
        var p = new Vector2(e.X, e.Y);
        _fingers[e.Pointer] = new Touch(e.Pointer, p, Vector2.Zero, TouchPhase.Began);
        if (_fingers.Count == 1) SetButton(0, down: true);
    }

    private void TouchMove(InputEvent e)
    {
        if (!_fingers.TryGetValue(e.Pointer, out var t)) return;
        var p = new Vector2(e.X, e.Y);
        var phase = t.phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        _fingers[e.Pointer] = t with { position = p, deltaPosition = t.deltaPosition + (p - t.position), phase = phase };
    }

    private void TouchUp(InputEvent e)
    {
        if (!_fingers.TryGetValue(e.Pointer, out var t)) return;
        var p = new Vector2(e.X, e.Y);
        _fingers[e.Pointer] = t with { position = p, deltaPosition = t.deltaPosition + (p - t.position), phase = TouchPhase.Ended };
        if (_fingers.Values.All(f => f.phase == TouchPhase.Ended)) SetButton(0, down: false);
    }

}
