using System.Collections.Immutable;
using System.Numerics;
using System.Text;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Raylib_cs;

namespace Pellivar.Engine.Desktop.Input;

/// <summary>
/// The window's input as engine events: the mouse as the primary pointer, extra touch points
/// the window reports as further pointers, keys pressed and released, and typed characters
/// (backspace and return, with key repeat, as '\b' and '\n'). Raylib counts pixels from the
/// top-left; the events count from the bottom-left. Read on the main thread, once per frame,
/// after the window has polled its events. A frame's read makes no garbage: the events go into
/// a list of its own, refilled by the next read.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly ImmutableArray<MouseButton> Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly HashSet<KeyboardKey> _held = [];
    private readonly List<KeyboardKey> _letGo = [];
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly HashSet<int> _touchesSeen = [];
    private readonly List<int> _touchesGone = [];
    private readonly List<InputEvent> _events = [];
    private Vector2? _lastMouse;
    private int _frame;

    public IReadOnlyList<InputEvent> ReadFrame(int frame)
    {
        _events.Clear();
        _frame = frame;
        ReadMouse();
        ReadTouches();
        ReadKeys();
        ReadText();
        return _events;
    }

    private void Add(InputEvent e) => _events.Add(e with { Frame = _frame });

    private static Vector2 FromWindow(Vector2 p) => new(p.X, Screen.height - p.Y);

    private void ReadMouse()
    {
        var p = FromWindow(Raylib.GetMousePosition());
        if (_lastMouse != p) Add(InputEvent.PointerMove(p.X, p.Y));
        _lastMouse = p;
        for (var b = 0; b < Buttons.Length; b++)
        {
            if (Raylib.IsMouseButtonPressed(Buttons[b])) Add(InputEvent.PointerDown(p.X, p.Y, b));
            if (Raylib.IsMouseButtonReleased(Buttons[b])) Add(InputEvent.PointerUp(p.X, p.Y, b));
        }
    }

    // The first touch point is the one the window already delivers as the mouse.
    private void ReadTouches()
    {
        _touchesSeen.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 1; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var p = FromWindow(Raylib.GetTouchPosition(i));
            _touchesSeen.Add(id);
            if (!_touches.TryGetValue(id, out var last)) Add(InputEvent.PointerDown(p.X, p.Y, pointer: id));
            else if (last != p) Add(InputEvent.PointerMove(p.X, p.Y, pointer: id));
            _touches[id] = p;
        }
        _touchesGone.Clear();
        foreach (var id in _touches.Keys)
            if (!_touchesSeen.Contains(id)) _touchesGone.Add(id);
        foreach (var id in _touchesGone)
        {
            _touches.Remove(id, out var p);
            Add(InputEvent.PointerUp(p.X, p.Y, pointer: id));
        }
    }

    private void ReadKeys()
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            var code = RaylibKeys.Map(key);
            if (code != KeyCode.None && _held.Add(key)) Add(InputEvent.KeyDown(code));
        }
        _letGo.Clear();
        foreach (var key in _held)
            if (!Raylib.IsKeyDown(key)) _letGo.Add(key);
        foreach (var key in _letGo)
        {
            _held.Remove(key);
            Add(InputEvent.KeyUp(RaylibKeys.Map(key)));
        }
    }

    private void ReadText()
    {
        if (Repeated(KeyboardKey.Backspace)) Add(InputEvent.Text('\b'));
        if (Repeated(KeyboardKey.Enter) || Repeated(KeyboardKey.KpEnter)) Add(InputEvent.Text('\n'));
        Span<char> chars = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(c)) continue;
            var n = new Rune(c).EncodeToUtf16(chars);
            for (var i = 0; i < n; i++) Add(InputEvent.Text(chars[i]));
        }
    }

    private static bool Repeated(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}
