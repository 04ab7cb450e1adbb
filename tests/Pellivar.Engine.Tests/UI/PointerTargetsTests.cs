/*
 * Presses a button, changes one thing in the UI, presses again and checks who received the second
 * press. The constructor builds the same scene for every row, Press sends a click and returns the
 * one down entry, and Change applies the named change. Because the first press has already used
 * the targets, the second fails if any of them is out of date. A last test does the same for a
 * mouse that does not move, through enter and exit events.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

/// <summary>
/// The hit targets are kept from one frame to the next: whatever changes in the UI between two
/// presses must be seen by the second one.
/// </summary>
public sealed class PointerTargetsTests : UITest
{
    private sealed class Pressed : MonoBehaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public static readonly List<string> Journal = [];

        public void OnPointerDown(PointerEventData d) => Journal.Add($"{name}.down");
        public void OnPointerEnter(PointerEventData d) => Journal.Add($"{name}.enter");
        public void OnPointerExit(PointerEventData d) => Journal.Add($"{name}.exit");
    }

    // Under a full-screen backdrop, a 200 x 200 panel in the middle of the screen filled by its button,
    // and a second canvas beneath the first with an image over the whole screen.
    private readonly Canvas _main;
    private readonly Canvas _lower;
    private readonly RectTransform _panel;
    private readonly RectTransform _button;

    public PointerTargetsTests()
    {
        // The journal is static, so entries of an earlier test would otherwise remain.
        Pressed.Journal.Clear();
        _lower = MakeCanvas("Lower", sortingOrder: -1);
        Target("Under", _lower.transform, new Vector2(1080, 1920));
        _main = MakeCanvas("Main");
        Target("Back", _main.transform, new Vector2(1080, 1920));
        _panel = MakeRect("Panel", _main.transform, new Vector2(200, 200));
        _button = Target("Button", _panel, Vector2.Zero).rectTransform;
        // Anchors at opposite corners and a zero size make the button fill the panel, so moving,
        // resizing or scaling the panel reaches the button through its parent alone.
        _button.anchorMin = Vector2.Zero;
        _button.anchorMax = Vector2.One;
        Frames(1);
    }

    private static Image Target(string name, Transform parent, Vector2 size)
    {
        var image = MakeGraphic<Image>(name, parent, size);
        image.gameObject.AddComponent<Pressed>();
        return image;
    }

    /// <summary>
    /// Empties the journal first and demands exactly one down entry, so a press that reaches nobody
    /// or two elements fails here. Enter and exit entries are filtered out.
    /// </summary>
    private string Press(float x, float y)
    {
        Pressed.Journal.Clear();
        Pointer.Click(x, y);
        Frames(1);
        return Assert.Single(Pressed.Journal, e => e.EndsWith(".down"));
    }

    /// <summary>
    /// Points are chosen so that a stale target gives the wrong answer. The panel first spans 440
    /// to 640 across, so 840, 780 and 690 hit Back unless the change is seen, and on the smaller
    /// screen the centre moves to (270, 480).
    /// </summary>
    [Theory]
    [InlineData("nothing", 540, 960, "Button")]
    [InlineData("panel moved", 840, 960, "Button")]
    [InlineData("panel moved by its transform", 840, 960, "Button")]
    [InlineData("panel resized", 780, 960, "Button")]
    [InlineData("panel scaled", 780, 960, "Button")]
    [InlineData("button turned", 625, 1073, "Button")]
    [InlineData("panel switched off", 540, 960, "Back")]
    [InlineData("button's image disabled", 540, 960, "Back")]
    [InlineData("button no raycast target", 540, 960, "Back")]
    [InlineData("panel's group lets events through", 540, 960, "Back")]
    [InlineData("panel put below the backdrop", 540, 960, "Back")]
    [InlineData("panel destroyed", 540, 960, "Back")]
    [InlineData("button moved under another parent", 240, 960, "Button")]
    [InlineData("cover added on top", 540, 960, "Cover")]
    [InlineData("screen resized", 270, 480, "Button")]
    [InlineData("canvas scaled by height", 690, 960, "Button")]
    [InlineData("main canvas switched off", 540, 960, "Under")]
    [InlineData("lower canvas brought to the front", 540, 960, "Under")]
    public void A_press_after_the_ui_changed_reaches_what_is_there_now(string change, float x, float y, string expected)
    {
        // This press must come before the change: it proves the starting state and makes sure
        // targets exist that could go stale.
        Assert.Equal("Button.down", Press(540, 960));

        Change(change);

        Assert.Equal($"{expected}.down", Press(x, y));
    }

    private void Change(string change)
    {
        switch (change)
        {
            case "nothing": break;
            case "panel moved": _panel.anchoredPosition = new Vector2(300, 0); break;
            case "panel moved by its transform": _panel.localPosition += new Vector3(300, 0, 0); break;
            case "panel resized": _panel.sizeDelta = new Vector2(600, 200); break;
            case "panel scaled": _panel.localScale = new Vector3(3, 3, 1); break;
            case "button turned":
                // The button becomes 300 x 200 before it turns by 45 degrees. The test point is
                // (85, 113) from the centre, above the unturned top edge at 100, but about (140,
                // 20) in the button's own axes and so inside.
                _button.sizeDelta = new Vector2(100, 0);
                _button.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
                break;
            case "panel switched off": _panel.gameObject.SetActive(false); break;
            case "button's image disabled": _button.GetComponent<Image>()!.enabled = false; break;
            case "button no raycast target": _button.GetComponent<Image>()!.raycastTarget = false; break;
            case "panel's group lets events through": _panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "panel put below the backdrop": _panel.SetAsFirstSibling(); break;
            case "panel destroyed":
                EngineObject.Destroy(_panel.gameObject);
                // The frame lets the destruction be carried out before the next press.
                Frames(1);
                break;
            case "button moved under another parent":
                // With false the button keeps its anchors and offsets instead of its place on
                // screen, so it fills the new parent around (240, 960).
                _button.SetParent(MakeRect("Elsewhere", _main.transform, new Vector2(200, 200), new Vector2(-300, 0)), false);
                break;
            case "cover added on top": Target("Cover", _main.transform, new Vector2(400, 400)); break;
            case "screen resized": Screen.SetSize(540, 960); break;
            case "canvas scaled by height":
                // With a match of 0 the width ratio decides: 1080 / 540 = 2. The panel doubles to
                // 400 pixels and reaches from 340 to 740, which takes in 690.
                _main.referenceResolution = new Vector2(540, 1920);
                _main.matchWidthOrHeight = 0f;
                break;
            case "main canvas switched off": _main.enabled = false; break;
            // One is enough to pass the main canvas, and Under covers the whole screen.
            case "lower canvas brought to the front": _lower.sortingOrder = 1; break;
            // A misspelt row fails loudly instead of passing as if nothing had changed.
            default: throw new ArgumentException(change, nameof(change));
        }
    }

    [Fact]
    public void A_resting_mouse_enters_an_element_that_moves_under_it_and_leaves_it_as_it_goes()
    {
        Pointer.Push(InputEvent.PointerMove(840, 960));
        Frames(1);
        // Drops the entries caused by moving the mouse onto the backdrop, so just the reactions to
        // the moving panel remain.
        Pressed.Journal.Clear();

        // No pointer event follows; the panel slides under the resting mouse at 840 and away
        // again, so enter and exit must come from the frame itself.
        _panel.anchoredPosition = new Vector2(300, 0);
        Frames(1);
        _panel.anchoredPosition = Vector2.Zero;
        Frames(1);

        // The element being left is told before the one being entered, in both directions.
        Assert.Equal(["Back.exit", "Button.enter", "Button.exit", "Back.enter"], Pressed.Journal);
    }
}
