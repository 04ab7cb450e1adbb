/*
 * Drives the immediate-mode GUI through whole frames: a test queues pointer or typing events, runs
 * a frame so that the panel's OnGUI consumes them, then reads the panel's fields or GUI.commands.
 * The constructor builds a fresh panel for each test and runs one frame before any input arrives.
 * Clicks at Y(75) land in the text field and clicks at Y(125) on the button.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class GuiTests : UITest
{
    /// <summary>A panel like a developer's level jump: a label, a field and a button.</summary>
    private sealed class Panel : MonoBehaviour
    {
        public string level = "";
        public int Presses;

        public override void OnGUI()
        {
            GUI.Label(new Rect(0, 0, 100, 50), "JumpTo");
            // The field hands back the edited text, so the result must be stored and passed in
            // again on the next call, or typing would be lost.
            level = GUI.TextField(new Rect(0, 50, 100, 50), level);
            if (GUI.Button(new Rect(0, 100, 100, 50), "Jump")) Presses++;
        }
    }

    private readonly Panel _panel;

    public GuiTests()
    {
        _panel = new GameObject("Panel").AddComponent<Panel>();
        Frames(1);
    }

    // GUI rectangles count from the top-left; pointer events from the bottom-left.
    private static float Y(float guiY) => 1920 - guiY;

    /// <summary>
    /// Runs one frame per call, so a press and its release can be put in separate frames.
    /// </summary>
    private void Step(params InputEvent[] events)
    {
        Pointer.Push(events);
        Frames(1);
    }

    [Fact]
    public void A_focused_field_takes_typed_characters_and_backspace()
    {
        Pointer.Click(50, Y(75));
        Frames(1);
        Pointer.Type("12");
        Frames(1);
        // Characters apply in order: "12" loses both digits, becomes "7", then "7x", and the last
        // backspace leaves "7".
        Pointer.Type("\b\b7x\b");
        Frames(1);

        Assert.Equal("7", _panel.level);
    }

    [Fact]
    public void A_field_without_focus_ignores_typing_and_a_press_elsewhere_takes_the_focus_away()
    {
        Pointer.Type("5");
        Frames(1);
        Assert.Equal("", _panel.level);

        Pointer.Click(50, Y(75));
        Frames(1);
        Pointer.Type("3");
        Frames(1);
        // This point lies outside the three controls, so the press drops the focus and the "9"
        // that follows is ignored.
        Pointer.Click(500, Y(900));
        Frames(1);
        Pointer.Type("9");
        Frames(1);

        Assert.Equal("3", _panel.level);
    }

    [Fact]
    public void A_button_reports_one_press_per_release_over_it()
    {
        Step(InputEvent.PointerDown(50, Y(125)));
        Assert.Equal(0, _panel.Presses);
        Step(InputEvent.PointerUp(50, Y(125)));
        Assert.Equal(1, _panel.Presses);
        // Idle frames must not repeat the press; the count is checked again at the end.
        Frames(3);

        Step(InputEvent.PointerDown(50, Y(125)));
        Step(InputEvent.PointerUp(400, Y(600)));

        Assert.Equal(1, _panel.Presses);
    }

    [Fact]
    public void The_commands_of_the_frame_describe_what_to_draw()
    {
        Pointer.Click(50, Y(75));
        Frames(1);

        // Commands follow the order of the calls in OnGUI, and the field is still focused from the
        // click before.
        Assert.Equal(
            [(GuiCommandKind.Label, "JumpTo", GuiControlState.Normal), (GuiCommandKind.TextField, "", GuiControlState.Focused), (GuiCommandKind.Button, "Jump", GuiControlState.Normal)],
            GUI.commands.Select(c => (c.kind, c.text, c.state)));
        Assert.Equal(new Rect(0, 100, 100, 50), GUI.commands[2].rect);
    }

    [Fact]
    public void A_press_on_a_gui_control_does_not_reach_the_canvas_below()
    {
        var canvas = MakeCanvas();
        var image = MakeGraphic<Image>("Backdrop", canvas.transform, new Vector2(1080, 1920));
        var button = image.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Frames(1);

        // The backdrop covers this point too, yet the GUI button takes the click. The second click
        // misses the GUI and reaches the canvas, so each counter ends at one.
        Pointer.Click(50, Y(125));
        Frames(1);
        Pointer.Click(500, Y(900));
        Frames(1);

        Assert.Equal(1, _panel.Presses);
        Assert.Equal(1, clicks);
    }
}
