using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.UI;

public enum GuiCommandKind
{
    Label,
    Box,
    Button,
    TextField,
}

public enum GuiControlState
{
    Normal,
    /// <summary>The pointer is over the control.</summary>
    Hover,
    /// <summary>The control is held down.</summary>
    Active,
    /// <summary>The text field takes the keyboard.</summary>
    Focused,
}

/// <summary>One control drawn by the immediate-mode GUI this frame; the rectangle is in GUI pixels (top-left origin, y down).</summary>
public readonly record struct GuiCommand(GuiCommandKind kind, Rect rect, string text, GuiControlState state, Color color, int fontSize);

/// <summary>
/// An immediate-mode GUI for components' <c>OnGUI</c>, which the loop calls once per frame after
/// the late updates. Each call draws a control this frame and reports the input it took.
/// Rectangles are screen pixels measured from the top-left corner with y growing downwards.
/// Main thread only.
/// </summary>
public static class GUI
{
    /// <summary>Tint of the controls drawn after it is set; white in a new engine.</summary>
    public static Color color
    {
        get => State.Color;
        set => State.Color = value;
    }

    public const int DefaultFontSize = 16;

    /// <summary>Text size in pixels of the controls drawn after it is set; <see cref="DefaultFontSize"/> in a new engine.</summary>
    public static int fontSize
    {
        get => State.FontSize;
        set => State.FontSize = value;
    }

    /// <summary>The controls drawn this frame, in call order, for the renderer.</summary>
    public static IReadOnlyList<GuiCommand> commands => State.CommandsOfThisFrame;

    public static void Label(Rect position, string text) => State.Add(GuiCommandKind.Label, position, text ?? "", GuiControlState.Normal, interactive: false);

    public static void Box(Rect position, string text) => State.Add(GuiCommandKind.Box, position, text ?? "", GuiControlState.Normal, interactive: false);

    /// <summary>Draws a button; true in the frame the primary button is released over it after being pressed on it.</summary>
    public static bool Button(Rect position, string text) => State.Button(position, text ?? "");

    /// <summary>
    /// Draws an editable one-line field showing <paramref name="text"/> and returns the edited text.
    /// A press on the field gives it the keyboard, a press elsewhere takes it away; while it has it,
    /// typed characters are appended and backspace removes the last one.
    /// </summary>
    public static string TextField(Rect position, string text) => State.TextField(position, text ?? "", int.MaxValue);

    /// <summary>As <see cref="TextField(Rect, string)"/>, keeping at most <paramref name="maxLength"/> characters.</summary>
    public static string TextField(Rect position, string text, int maxLength) => State.TextField(position, text ?? "", maxLength);

    private static ImmediateGui State => EngineContext.Current.Gui;
}
