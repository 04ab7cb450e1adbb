/*
 * Tests which element receives a press and which events follow it. Elements carrying a Recorder
 * write their events into static lists, and each test lays out overlapping or neighbouring
 * targets, runs a frame, sends pointer events and compares the journal. Order in the journal
 * matters, because the first entry tells who took the press and the sequence tells how a drag or
 * click unfolds. With the screen at 1080 x 1920, the point (540, 960) used by most tests is the
 * centre.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class PointerRoutingTests : UITest
{
    /// <summary>Writes every pointer event it gets into one shared journal.</summary>
    private sealed class Recorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public static readonly List<string> Journal = [];
        /// <summary>
        /// Filled in step with Journal, so the same index in both lists describes the same event.
        /// </summary>
        public static readonly List<(Vector2 Position, Vector2 Delta, Vector2 Press, Camera? Camera)> Positions = [];

        /// <summary>
        /// Takes the values out at the moment of the call, so an entry keeps its numbers even if
        /// the event object changes later.
        /// </summary>
        private void Note(string what, PointerEventData d)
        {
            Journal.Add($"{name}.{what}");
            Positions.Add((d.position, d.delta, d.pressPosition, d.pressEventCamera));
        }

        public void OnPointerDown(PointerEventData d) => Note("down", d);
        public void OnPointerUp(PointerEventData d) => Note("up", d);
        public void OnPointerClick(PointerEventData d) => Note("click", d);
        public void OnBeginDrag(PointerEventData d) => Note("begin", d);
        public void OnDrag(PointerEventData d) => Note("drag", d);
        public void OnEndDrag(PointerEventData d) => Note("end", d);
    }

    /// <summary>
    /// The lists are static and outlive a test, so they are emptied before each one; otherwise
    /// index 0 could belong to an earlier test.
    /// </summary>
    public PointerRoutingTests()
    {
        Recorder.Journal.Clear();
        Recorder.Positions.Clear();
    }

    private static Image Target(string name, Transform parent, Vector2 size, Vector2? at = null)
    {
        var image = MakeGraphic<Image>(name, parent, size, at);
        image.gameObject.AddComponent<Recorder>();
        return image;
    }

    private void Tap(float x, float y)
    {
        Pointer.Click(x, y);
        Frames(1);
    }

    /// <summary>
    /// Top is the later sibling and takes the press unless its graphic is no raycast target or its
    /// group does not block raycasts. Either one alone lets the press fall through to Bottom.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Top")]
    [InlineData(false, true, "Bottom")]
    [InlineData(true, false, "Bottom")]
    public void A_press_goes_to_the_topmost_graphic_that_can_be_hit(bool topIsTarget, bool topGroupBlocks, string expected)
    {
        var canvas = MakeCanvas();
        Target("Bottom", canvas.transform, new Vector2(400, 400));
        var top = Target("Top", canvas.transform, new Vector2(200, 200));
        top.raycastTarget = topIsTarget;
        top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = topGroupBlocks;
        Frames(1);

        Tap(540, 960);

        Assert.Equal([$"{expected}.down", $"{expected}.up", $"{expected}.click"], Recorder.Journal);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        // The front canvas is made first, so a rule that puts later canvases on top would choose
        // the wrong one.
        var front = MakeCanvas("Front", sortingOrder: 5);
        Target("FrontImage", front.transform, new Vector2(300, 300));
        var back = MakeCanvas("Back", sortingOrder: 0);
        Target("BackImage", back.transform, new Vector2(300, 300));
        Frames(1);

        Tap(540, 960);

        Assert.Equal("FrontImage.down", Recorder.Journal[0]);
    }

    [Fact]
    public void A_group_that_blocks_nothing_lets_presses_through_its_whole_subtree()
    {
        var canvas = MakeCanvas();
        Target("Below", canvas.transform, new Vector2(600, 600));
        var panel = MakeRect("Panel", canvas.transform, new Vector2(600, 600));
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // Deep lies two levels below the group and has none of its own, so the setting has to be
        // inherited through Inner.
        Target("Deep", MakeRect("Inner", panel, new Vector2(300, 300)), new Vector2(100, 100));
        Frames(1);

        Tap(540, 960);

        Assert.Equal("Below.down", Recorder.Journal[0]);
    }

    [Fact]
    public void A_press_on_a_child_graphic_reaches_the_handler_on_its_parent()
    {
        var canvas = MakeCanvas();
        var wheel = MakeRect("Wheel", canvas.transform, new Vector2(300, 300));
        wheel.gameObject.AddComponent<Recorder>();
        // The rim has a graphic but no handler and the wheel a handler but no graphic, so the hit
        // must be passed up the hierarchy.
        MakeGraphic<Image>("Rim", wheel, new Vector2(300, 300));
        Frames(1);

        Tap(540, 960);

        Assert.Equal("Wheel.down", Recorder.Journal[0]);
    }

    [Fact]
    public void Drag_and_release_go_to_the_pressed_element_even_over_another_one()
    {
        var canvas = MakeCanvas();
        Target("Wheel", canvas.transform, new Vector2(200, 200), new Vector2(-300, 0));
        Target("Other", canvas.transform, new Vector2(200, 200), new Vector2(300, 0));
        Frames(1);

        Pointer.Push(InputEvent.PointerDown(240, 960));
        Frames(1);
        Pointer.Push(InputEvent.PointerMove(245, 960));
        Frames(1);
        // Two moves in one frame must give two drag events, not one merged event. The second point
        // lies over Other, which still receives nothing.
        Pointer.Push(InputEvent.PointerMove(260, 960), InputEvent.PointerMove(840, 980));
        Frames(1);
        Pointer.Push(InputEvent.PointerUp(850, 990));
        Frames(1);

        // The three drags are at 260, at 840 and at the release point: a release that moves the
        // pointer reports a drag first, then up, then end.
        Assert.Equal(["Wheel.down", "Wheel.begin", "Wheel.drag", "Wheel.drag", "Wheel.drag", "Wheel.up", "Wheel.end"], Recorder.Journal);
        // The first drag is the move to 260, and its delta of 15 counts from the previous pointer
        // position, 245, not from the press at 240. The camera is null on an overlay canvas.
        Assert.Equal((new Vector2(260, 960), new Vector2(15, 0), new Vector2(240, 960), (Camera?)null), Recorder.Positions[2]);
        Assert.Equal(new Vector2(850, 990), Recorder.Positions[4].Position);
        Assert.Equal(new Vector2(10, 10), Recorder.Positions[4].Delta);
        Assert.Equal(new Vector2(850, 990), Recorder.Positions[5].Position);
    }

    [Fact]
    public void A_release_away_from_the_pressed_element_is_not_a_click()
    {
        var canvas = MakeCanvas();
        Target("Button", canvas.transform, new Vector2(200, 200));
        Frames(1);

        Pointer.Push(InputEvent.PointerDown(540, 960));
        Frames(1);
        Pointer.Push(InputEvent.PointerUp(100, 100));
        Frames(1);

        Assert.DoesNotContain("Button.click", Recorder.Journal);
        // The pressed element is still told of the release, so it can undo a pressed look even
        // without a click.
        Assert.Contains("Button.up", Recorder.Journal);
    }

    [Fact]
    public void Events_of_a_camera_canvas_carry_its_camera()
    {
        var camObject = new GameObject("Camera");
        var cam = camObject.AddComponent<Camera>();
        var canvas = MakeCanvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 10;
        Target("Wheel", canvas.transform, new Vector2(200, 200), new Vector2(0, -400));
        Frames(1);

        // The wheel sits 400 below the centre, at 960 - 400 = 560.
        Tap(540, 560);

        Assert.Equal("Wheel.down", Recorder.Journal[0]);
        Assert.Same(cam, Recorder.Positions[0].Camera);
    }

    [Fact]
    public void Inactive_and_disabled_elements_take_nothing()
    {
        var canvas = MakeCanvas();
        Target("Below", canvas.transform, new Vector2(600, 600));
        // Both larger siblings lie above Below, one with its whole object inactive and the other
        // with just its image disabled; neither may stop the press.
        Target("Hidden", canvas.transform, new Vector2(300, 300)).gameObject.SetActive(false);
        Target("Off", canvas.transform, new Vector2(300, 300)).enabled = false;
        Frames(1);

        Tap(540, 960);

        Assert.Equal("Below.down", Recorder.Journal[0]);
    }
}
