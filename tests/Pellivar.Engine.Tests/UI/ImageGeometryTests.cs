/*
 * Tests the triangles behind filled and sliced images, and the placement of a sprite that keeps
 * its aspect. Positions and sprite coordinates are fractions from 0 to 1, so a full rectangle has
 * area 1. Instead of comparing vertices, most checks pass the triangle list to Measure and compare
 * area and centroid, which leaves the triangulation free to change.
 */
using System.Numerics;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class ImageGeometryTests : UITest
{
    /// <summary>
    /// Reads three points per triangle, so the list length must be a multiple of three. Winding
    /// does not matter because of the absolute value, but overlapping triangles count twice.
    /// </summary>
    private static (float Area, Vector2 Centroid) Measure(List<Vector2> triangles)
    {
        float area = 0;
        var weighted = Vector2.Zero;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            var t = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            area += t;
            // Each triangle's centre is weighted by its area; dividing by the total below gives
            // the centroid, and an empty list yields zero instead of a division by zero.
            weighted += (a + b + c) / 3 * t;
        }
        return (area, area > 0 ? weighted / area : Vector2.Zero);
    }

    /// <summary>
    /// The centroid tells which side is filled: 0.3 from the left centres at 0.15, from the right
    /// at 0.85. Radial origin 2 starts at the top, so a clockwise quarter centres at (0.75, 0.75)
    /// and a counter-clockwise one at (0.25, 0.75). A full circle centres in the middle.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, true, 0.3f, 0.15f, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 1, true, 0.3f, 0.85f, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 0, true, 0.5f, 0.5f, 0.25f)]
    [InlineData(Image.FillMethod.Vertical, 1, true, 0.5f, 0.5f, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.25f, 0.75f, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 2, false, 0.25f, 0.25f, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.5f, 0.25f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 3, true, 1f, 0.5f, 0.5f)]
    public void A_fill_shows_its_share_of_the_rectangle_on_the_side_it_starts_from(Image.FillMethod method, int origin, bool clockwise, float amount, float cx, float cy)
    {
        var image = MakeGraphic<Image>("Gauge", MakeCanvas().transform, new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var triangles = new List<Vector2>();

        ImageGeometry.Visible(image, triangles);

        var (area, centroid) = Measure(triangles);
        Assert.Equal(amount, area, 4);
        Assert.Equal(cx, centroid.X, 3);
        Assert.Equal(cy, centroid.Y, 3);
    }

    [Fact]
    public void An_empty_fill_shows_nothing()
    {
        var image = MakeGraphic<Image>("Gauge", MakeCanvas().transform, new Vector2(100, 100));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = 0;
        // The list starts with a leftover point to prove that Visible clears it even when there is
        // nothing to add.
        var triangles = new List<Vector2> { Vector2.One };

        ImageGeometry.Visible(image, triangles);

        Assert.Empty(triangles);
    }

    /// <summary>
    /// A square sprite in a 200 x 100 rectangle takes half the width, from 0.25 to 0.75. A smaller
    /// sprite of the same shape is enlarged to fill.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, 0.25f, 0f, 0.75f, 1f)]
    [InlineData(100, 200, 100, 100, 0f, 0.25f, 1f, 0.75f)]
    [InlineData(100, 100, 50, 50, 0f, 0f, 1f, 1f)]
    public void A_kept_aspect_centres_the_sprite_in_the_rectangle(float w, float h, float sw, float sh, float x0, float y0, float x1, float y1)
    {
        var (min, max) = ImageGeometry.PreservedAspect(new Vector2(w, h), new Vector2(sw, sh));

        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), (min, max));
    }

    /// <summary>
    /// Borders of 16 on a 20-wide image need 32, so they shrink to 10 each, half the width. Only
    /// the four corners remain, each showing a quarter by a quarter of the sprite: 4 x 0.0625 =
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 9, 16 / 300f, 0.16f, 1f)]
    [InlineData(20, 20, 4, 0.5f, 0.5f, 0.25f)]
    public void A_sliced_image_keeps_its_corners_at_sprite_size_and_shrinks_them_only_when_there_is_no_room(
        float width, float height, int pieces, float cornerWidth, float cornerHeight, float spriteShown)
    {
        var positions = new List<Vector2>();
        var uvs = new List<Vector2>();

        ImageGeometry.Sliced(new Vector2(width, height), new Vector2(64, 64), new Vector4(16), positions, uvs);

        // Two triangles, six points, per piece.
        Assert.Equal(pieces * 6, positions.Count);
        Assert.Equal(1f, Measure(positions).Area, 4);
        Assert.Equal(spriteShown, Measure(uvs).Area, 4);
        // The first piece is the bottom-left corner: its far point on the rectangle and on the sprite.
        Assert.Equal(new Vector2(cornerWidth, cornerHeight), positions[2]);
        Assert.Equal(new Vector2(0.25f, 0.25f), uvs[2]);
    }

    [Fact]
    public void A_rounded_rectangle_carries_its_corners_as_a_slicing_border()
    {
        // The border is one more than the radius here, but at height 30 two borders of 15 already
        // use up the height.
        Assert.Equal(new Vector4(21), SpriteShapes.RoundedRectangle(200, 80, 20).border);
        Assert.Equal(new Vector4(15), SpriteShapes.RoundedRectangle(200, 30, 15).border);
    }
}
