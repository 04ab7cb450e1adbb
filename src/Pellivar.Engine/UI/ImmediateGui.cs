using System.Numerics;
using System.Text;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using PointerInput = Pellivar.Engine.Input.Input;

namespace Pellivar.Engine.UI;

/// <summary>
/// The state behind <see cref="GUI"/>: this frame's commands, which control holds the pointer and
/// which has the keyboard. Controls are told apart by the order of their calls in a frame.
/// </summary>
internal static class ImmediateGui
{
    private static readonly List<GuiCommand> Commands = [];
    private static readonly List<Rect> InteractiveRects = [];
    private static readonly List<Rect> PreviousInteractiveRects = [];
    private static int _frame = -1;
    private static int _nextId;
    private static int _hotControl;
    private static int _focusedControl;

    public static IReadOnlyList<GuiCommand> CommandsOfThisFrame => _frame == Time.frameCount ? Commands : [];

    /// <summary>True when a screen point (bottom-left origin) fell on a button or field drawn in the last GUI pass.</summary>
    public static bool HitLastFrame(Vector2 screenPoint)
    {
        if (_frame < Time.frameCount - 1 || _frame > Time.frameCount) return false;
        var rects = _frame == Time.frameCount ? PreviousInteractiveRects : InteractiveRects;
        var p = ToGui(screenPoint);
        foreach (var r in rects)
            if (r.Contains(p)) return true;
        return false;
    }

    public static void Add(GuiCommandKind kind, Rect rect, string text, GuiControlState state, bool interactive)
    {
        BeginFrameIfNew();
        Commands.Add(new GuiCommand(kind, rect, text, state, GUI.color, GUI.fontSize));
        if (interactive) InteractiveRects.Add(rect);
    }

    public static bool Button(Rect rect, string text)
    {
        BeginFrameIfNew();
        var id = ++_nextId;
        var inside = rect.Contains(MouseInGui());
        var clicked = false;
        if (PointerInput.GetMouseButtonDown(0) && inside) _hotControl = id;
        if (_hotControl == id && PointerInput.GetMouseButtonUp(0))
        {
            _hotControl = 0;
            clicked = inside;
        }
        else if (_hotControl == id && !PointerInput.GetMouseButton(0))
        {
            _hotControl = 0;
        }
        var state = _hotControl == id ? GuiControlState.Active : inside ? GuiControlState.Hover : GuiControlState.Normal;
        Add(GuiCommandKind.Button, rect, text, state, interactive: true);
        return clicked;
    }

    public static string TextField(Rect rect, string text, int maxLength)
    {
        BeginFrameIfNew();
        var id = ++_nextId;
        if (PointerInput.GetMouseButtonDown(0))
        {
            if (rect.Contains(MouseInGui())) _focusedControl = id;
            else if (_focusedControl == id) _focusedControl = 0;
        }
        if (_focusedControl == id) text = Edit(text, PointerInput.inputString, maxLength);
        var state = _focusedControl == id ? GuiControlState.Focused : GuiControlState.Normal;
        Add(GuiCommandKind.TextField, rect, text, state, interactive: true);
        return text;
    }

    // Appends printable characters; a backspace removes the last character; other control characters are dropped.
    private static string Edit(string text, string typed, int maxLength)
    {
        if (typed.Length == 0) return text;
        var sb = new StringBuilder(text);
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (sb.Length > 0) sb.Length--;
            }
            else if (!char.IsControl(c) && sb.Length < maxLength)
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private static void BeginFrameIfNew()
    {
        if (_frame == Time.frameCount) return;
        // A frame count that went back means a fresh engine: nothing carries over.
        if (Time.frameCount < _frame) Reset();
        PreviousInteractiveRects.Clear();
        if (_frame == Time.frameCount - 1) PreviousInteractiveRects.AddRange(InteractiveRects);
        Commands.Clear();
        InteractiveRects.Clear();
        _nextId = 0;
        _frame = Time.frameCount;
    }

    private static Vector2 MouseInGui()
    {
        var m = PointerInput.mousePosition;
        return ToGui(new Vector2(m.X, m.Y));
    }

    private static Vector2 ToGui(Vector2 screen) => new(screen.X, Screen.height - screen.Y);

    public static void Reset()
    {
        Commands.Clear();
        InteractiveRects.Clear();
        PreviousInteractiveRects.Clear();
        _frame = -1;
        _nextId = 0;
        _hotControl = 0;
        _focusedControl = 0;
        GUI.color = Mathematics.Color.White;
        GUI.fontSize = GUI.DefaultFontSize;
    }
}
