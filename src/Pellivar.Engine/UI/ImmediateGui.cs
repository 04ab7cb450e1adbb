/*
 * Turns a frame's GUI calls into a command list while resolving clicks and typing on the spot. The
 * first drawing call of a frame empties the lists and restarts the ids; the held and focused ids
 * carry over, so a control is recognised only while its place among the buttons and fields stays
 * the same. Buttons and fields take an id, update that shared state from the pointer, then record
 * themselves through Add.
 */
using System.Numerics;
using System.Text;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using PointerInput = Pellivar.Engine.Input.Input;

namespace Pellivar.Engine.UI;

/// <summary>
/// One engine's state behind <see cref="GUI"/>: this frame's commands, which control holds the
/// pointer, which has the keyboard, and the colour and text size of the next control. Controls are
/// told apart by the order of their calls in a frame. Main thread only.
/// </summary>
internal sealed class ImmediateGui
{
    private readonly List<GuiCommand> _commands = [];
    private readonly List<Rect> _interactiveRects = [];
    private readonly List<Rect> _previousInteractiveRects = [];
    private int _frame = -1;
    private int _nextId;
    /// <summary>
    /// Ids start at 1, so 0 means that no control is held; the focused id follows the same rule.
    /// </summary>
    private int _hotControl;
    private int _focusedControl;

    public Color Color { get; set; } = Color.White;

    public int FontSize { get; set; } = GUI.DefaultFontSize;

    /// <summary>
    /// The list is cleared only by the next drawing call, so the frame check hides old commands
    /// when nothing has been drawn yet.
    /// </summary>
    public IReadOnlyList<GuiCommand> CommandsOfThisFrame => _frame == Time.frameCount ? _commands : [];

    /// <summary>True when a screen point (bottom-left origin) fell on a button or field drawn in the last GUI pass.</summary>
    public bool HitLastFrame(Vector2 screenPoint)
    {
        if (_frame < Time.frameCount - 1 || _frame > Time.frameCount) return false;
        // In frame 10, once drawing has begun the current list may be incomplete, so frame 9's
        // copy is used; before that, the current list still holds frame 9.
        var rects = _frame == Time.frameCount ? _previousInteractiveRects : _interactiveRects;
        var p = ToGui(screenPoint);
        foreach (var r in rects)
            if (r.Contains(p)) return true;
        return false;
    }

    public void Add(GuiCommandKind kind, Rect rect, string text, GuiControlState state, bool interactive)
    {
        BeginFrameIfNew();
        _commands.Add(new GuiCommand(kind, rect, text, state, Color, FontSize));
        if (interactive) _interactiveRects.Add(rect);
    }

    public bool Button(Rect rect, string text)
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
            // The release went unseen here, for instance because the button was not drawn that
            // frame, so the hold ends without a click.
            _hotControl = 0;
        }
        var state = _hotControl == id ? GuiControlState.Active : inside ? GuiControlState.Hover : GuiControlState.Normal;
        Add(GuiCommandKind.Button, rect, text, state, interactive: true);
        return clicked;
    }

    public string TextField(Rect rect, string text, int maxLength)
    {
        BeginFrameIfNew();
        var id = ++_nextId;
        if (PointerInput.GetMouseButtonDown(0))
        {
            // A field clears only its own focus, otherwise a later field would undo the focus an
            // earlier one just took.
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
        // Characters apply in order: with a limit of 3, "abc" and a typed backspace then "d" give
        // "abd".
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

    private void BeginFrameIfNew()
    {
        if (_frame == Time.frameCount) return;
        _previousInteractiveRects.Clear();
        // After a skipped frame the copy stays empty, so old rectangles cannot be hit.
        if (_frame == Time.frameCount - 1) _previousInteractiveRects.AddRange(_interactiveRects);
        _commands.Clear();
        _interactiveRects.Clear();
        _nextId = 0;
        _frame = Time.frameCount;
    }

    private static Vector2 MouseInGui()
    {
        var m = PointerInput.mousePosition;
        return ToGui(new Vector2(m.X, m.Y));
    }

    /// <summary>
    /// Flips y: at height 600, screen y 590 becomes 10.
    /// </summary>
    private static Vector2 ToGui(Vector2 screen) => new(screen.X, Screen.height - screen.Y);
}
