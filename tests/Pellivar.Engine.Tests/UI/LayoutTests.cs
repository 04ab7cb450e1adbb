/*
 * Tests how canvas scale, anchors, offsets and pivots become pixel positions, and when changes
 * take effect. The tests build a small tree, change the screen, an element or its parent, then
 * compare pixel positions with values worked out by hand. Some read the result at once and others
 * after Frames, and that difference is part of what is tested: a new screen size is checked after
 * a frame, while changed offsets and reactivated branches must show immediately.
 */
using System.Numerics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class LayoutTests : UITest
{
    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio; between them each ratio is raised
    /// to its share and the two are multiplied. At 1080 x 1080 the ratios are 1 and 0.5625, so 0.5
    /// gives the square root of 0.5625, which is 0.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    public void Scale_blends_the_width_and_height_ratios_geometrically(int width, int height, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(width, height), new Vector2(1080, 1920), match), 4);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    public void An_element_anchored_to_the_top_right_keeps_its_margin_in_reference_units(int width, int height)
    {
        Screen.SetSize(width, height);
        var canvas = MakeCanvas();
        var badge = MakeRect("Badge", canvas.transform, new Vector2(200, 100));
        badge.anchorMin = badge.anchorMax = badge.pivot = Vector2.One;
        badge.anchoredPosition = new Vector2(-20, -20);

        // The canvas's own factor is used, so the expected margins hold for screens of another
        // aspect as well.
        var s = canvas.scaleFactor;
        var topRight = Corner(badge, 2);
        var bottomLeft = Corner(badge, 0);
        Assert.Equal(width - 20 * s, topRight.X, 2);
        Assert.Equal(height - 20 * s, topRight.Y, 2);
        // 220 is the margin of 20 plus the width of 200, and 120 below is 20 plus the height of
        // 100.
        Assert.Equal(width - 220 * s, bottomLeft.X, 2);
        Assert.Equal(height - 120 * s, bottomLeft.Y, 2);
        // Position is where the pivot lies, and this pivot is the top right corner.
        Assert.Equal(new Vector2(badge.position.X, badge.position.Y), topRight);
    }

    [Fact]
    public void A_stretched_element_follows_its_offsets_and_its_children_follow_it()
    {
        Screen.SetSize(540, 960);
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas.transform, Vector2.Zero);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.offsetMin = new Vector2(10, 20);
        panel.offsetMax = new Vector2(-30, -40);
        var child = MakeRect("Child", panel, new Vector2(100, 100));
        child.anchorMin = child.anchorMax = Vector2.Zero;
        child.pivot = Vector2.Zero;

        // The offsets shrink the 1080 x 1920 canvas to 1080 - 10 - 30 by 1920 - 20 - 40 units.
        // Corners are in pixels, hence the halved values below.
        Assert.Equal(new Vector2(1040, 1860), panel.rect.size);
        Assert.Equal(new Vector2(5, 10), Corner(panel, 0));
        Assert.Equal(new Vector2(525, 940), Corner(panel, 2));
        Assert.Equal(new Vector2(5, 10), Corner(child, 0));

        panel.offsetMin = new Vector2(110, 20);
        // No frame runs between the change and this check, so the child must follow its parent at
        // once.
        Assert.Equal(new Vector2(55, 10), Corner(child, 0));
    }

    [Fact]
    public void A_resized_screen_moves_elements_with_their_anchors_on_the_next_frame()
    {
        var canvas = MakeCanvas();
        var button = MakeRect("Button", canvas.transform, new Vector2(100, 100), new Vector2(0, 300));
        button.anchorMin = button.anchorMax = new Vector2(0.5f, 0f);
        Frames(1);
        Assert.Equal(new Vector3(540, 300, 0), button.position);

        Screen.SetSize(540, 960);
        Frames(1);

        Assert.Equal(new Vector3(270, 150, 0), button.position);
        // The anchored position is in reference units and must survive the resize; just the pixel
        // position halves.
        Assert.Equal(new Vector2(0, 300), button.anchoredPosition);
    }

    [Fact]
    public void A_branch_switched_off_while_its_parent_is_resized_is_in_place_as_soon_as_it_is_switched_on()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas.transform, new Vector2(400, 400));
        var group = MakeRect("Group", panel, new Vector2(100, 100));
        group.anchorMin = group.anchorMax = new Vector2(0.5f, 0f);
        var button = MakeRect("Button", group, new Vector2(50, 50), new Vector2(0, 10));
        button.anchorMin = button.anchorMax = new Vector2(0.5f, 0f);
        Frames(1);
        group.gameObject.SetActive(false);
        // The panel grows while the group is inactive, so the group's bottom anchor drops from 760
        // to 560 without the group being shown.
        panel.sizeDelta = new Vector2(400, 800);
        Frames(2);

        group.gameObject.SetActive(true);

        // Read straight after activation, with no frame in between. The group centres on the
        // panel's bottom edge at 560; its own bottom is 50 lower, and the button sits 10 above
        // that, at 520.
        Assert.Equal(new Vector3(540, 960 - 400, 0), group.position);
        Assert.Equal(new Vector3(540, 960 - 400 - 50 + 10, 0), button.position);
    }

    [Fact]
    public void Moving_an_element_directly_moves_its_anchored_position_and_the_layout_keeps_it()
    {
        Screen.SetSize(540, 960);
        var canvas = MakeCanvas();
        var coin = MakeRect("Coin", canvas.transform, new Vector2(50, 50));
        Frames(1);

        coin.position = new Vector3(300, 500, 0);
        // Frames follow the move to show that a layout pass does not put the coin back.
        Frames(2);

        Assert.Equal(new Vector3(300, 500, 0), coin.position);
        // The coin is (30, 20) pixels from the centre at (270, 480), which is (60, 40) units at
        // scale 0.5.
        Assert.Equal(new Vector2(60, 40), coin.anchoredPosition);
    }

    [Fact]
    public void A_copy_placed_under_another_parent_keeps_its_anchored_position_there()
    {
        var canvas = MakeCanvas();
        var left = MakeRect("Left", canvas.transform, new Vector2(200, 200), new Vector2(-300, 0));
        var template = Engine.Core.GameObject.CreateTemplate("Tile", rect: true);
        var t = (RectTransform)template.transform;
        t.sizeDelta = new Vector2(50, 50);
        t.anchoredPosition = new Vector2(10, 20);

        var copy = (RectTransform)Engine.Core.EngineObject.Instantiate(template, left).transform;

        Assert.Equal(new Vector2(10, 20), copy.anchoredPosition);
        // The anchored position is now counted from the centre of Left at (240, 960), not from
        // where the template was.
        Assert.Equal(new Vector3(540 - 300 + 10, 960 + 20, 0), copy.position);
    }

    [Fact]
    public void A_canvas_on_a_plain_object_is_reported_and_the_other_canvases_still_work()
    {
        new Engine.Core.GameObject("Broken").AddComponent<Canvas>();
        var canvas = MakeCanvas();
        var button = MakeRect("Button", canvas.transform, new Vector2(100, 100), new Vector2(0, 300));

        Frames(2);

        // The log must name the faulty object, and the button on the good canvas must still be
        // laid out, 300 above the centre.
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("\"Broken\""));
        Assert.Equal(new Vector3(540, 1260, 0), button.position);
    }
}
