/*
 * Checks conversions between world points, screen pixels and an element's local units, through
 * RectTransformUtility. The early cases take a null camera, where world and screen coordinates
 * coincide, and the later ones add perspective and orthographic cameras. Elements come from the
 * MakeCanvas and MakeRect helpers, and the expected numbers rest on a 1080 x 1920 layout, so a 540
 * x 960 screen gives a scale of 0.5.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class ConversionTests : UITest
{
    private static Camera MakeCamera(Vector3 position, bool orthographic = false)
    {
        var go = new GameObject("Camera");
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        return cam;
    }

    [Fact]
    public void Without_a_camera_a_world_point_is_its_own_screen_point()
    {
        // X and Y pass through unchanged and the depth of 40 is dropped.
        Assert.Equal(new Vector2(12.5f, 700), RectTransformUtility.WorldToScreenPoint(null, new Vector3(12.5f, 700, 40)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_camera_a_world_point_projects_like_the_camera_does(bool orthographic)
    {
        var cam = MakeCamera(new Vector3(0, 1, -10), orthographic);
        var world = new Vector3(1.5f, -2, 4);

        var screen = RectTransformUtility.WorldToScreenPoint(cam, world);

        // The camera's own projection is the yardstick, so both calls must agree exactly on X and
        // Y; its third component is left out.
        var expected = cam.WorldToScreenPoint(world);
        Assert.Equal(new Vector2(expected.X, expected.Y), screen);
    }

    [Theory]
    [InlineData(540, 960, 0, 0, true)]
    [InlineData(640, 1010, 100, 50, true)]
    [InlineData(641, 960, 101, 0, false)]
    [InlineData(540, 1011, 0, 51, false)]
    public void A_screen_point_lands_in_an_overlay_element_in_its_own_units(float x, float y, float localX, float localY, bool inside)
    {
        var rt = MakeRect("Box", MakeCanvas().transform, new Vector2(200, 100));

        // True is expected in all four rows, even for points outside the box, so this result must
        // not be read as a hit. Containment is asked for separately below, and there the edge
        // counts as inside: 640 - 540 = 100 is half the width and hits, 101 misses.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(x, y), null, out var local));

        Assert.Equal(new Vector2(localX, localY), local);
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(x, y)));
    }

    [Fact]
    public void A_turned_element_is_hit_in_its_own_axes()
    {
        Screen.SetSize(540, 960);
        var rt = MakeRect("Needle", MakeCanvas().transform, new Vector2(400, 40));
        rt.localRotation = Rotation.Euler(0, 0, 90);

        // Turned a quarter, the 200 x 20 pixel bar stands upright through the centre.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(270, 480 + 90)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(270 + 90, 480)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_element_of_a_camera_canvas_is_seen_by_that_camera_where_the_layout_puts_it(bool orthographic)
    {
        Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(3, 2, -5), orthographic);
        cam.transform.rotation = Rotation.Euler(10, 20, 0);
        var canvas = MakeCanvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 8;
        var wheel = MakeRect("Wheel", canvas.transform, new Vector2(300, 300), new Vector2(0, 250));
        // Anchored to the bottom centre, the wheel sits 250 units up, which at scale 0.5 is pixel
        // (270, 125).
        wheel.anchorMin = wheel.anchorMax = new Vector2(0.5f, 0);
        Frames(1);

        var centre = RectTransformUtility.WorldToScreenPoint(cam, wheel.position);

        // Single-precision projection through a turned camera: a hundredth of a pixel is noise.
        Assert.Equal(270, centre.X, 1);
        Assert.Equal(125, centre.Y, 1);
        // 25 pixels to the right of the centre are 50 local units at scale 0.5, despite the turned
        // camera between them.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(wheel, new Vector2(270 + 25, 125), cam, out var local));
        Assert.Equal(50, local.X, 1);
        Assert.Equal(0, local.Y, 1);
    }
}
