/*
 * Covers the limits on image fill and group alpha, the alpha that reaches the draw list, and the
 * sprites generated by SpriteShapes. Values are set through the public properties and read back,
 * or read from the built list and the sprite's pixels.
 */
using System.Numerics;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class ImageTests : UITest
{
    /// <summary>
    /// NaN must become 0, which a plain Math.Clamp would not do, since it returns NaN unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_between_0_and_1(float set, float expected)
    {
        var image = MakeGraphic<Image>("Bar", MakeCanvas().transform, new Vector2(100, 10));

        image.fillAmount = set;

        Assert.Equal(expected, image.fillAmount);
    }

    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    public void Canvas_group_alpha_stays_between_0_and_1(float set, float expected)
    {
        var group = MakeCanvas().gameObject.AddComponent<CanvasGroup>();

        group.alpha = set;

        Assert.Equal(expected, group.alpha);
    }

    [Fact]
    public void Nested_group_alphas_multiply_in_the_draw_list()
    {
        var canvas = MakeCanvas();
        canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var panel = MakeRect("Panel", canvas.transform, new Vector2(200, 200));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        MakeGraphic<Image>("Icon", panel, new Vector2(50, 50));
        var items = new List<UIDrawItem>();

        // The icon lies under two groups of 0.5, so its single draw item carries 0.5 x 0.5 = 0.25.
        UIDrawList.Build(items);

        Assert.Equal(0.25f, Assert.Single(items).alpha);
    }

    [Theory]
    [InlineData(32, 32, 255)]
    [InlineData(0, 0, 0)]
    [InlineData(63, 63, 0)]
    [InlineData(62, 32, 255)]
    public void A_generated_circle_is_opaque_inside_and_clear_outside(int x, int y, int expectedAlpha)
    {
        var sprite = SpriteShapes.Circle(64);

        // The channel is a float, so it is scaled to 255 and rounded before comparing.
        Assert.Equal(expectedAlpha, (int)MathF.Round(sprite.texture.GetPixel(x, y).A * 255f));
    }

    [Fact]
    public void A_shape_asked_for_again_is_the_same_sprite_and_other_sizes_are_not()
    {
        // Compares references: equal parameters must share one sprite, while a different radius or
        // shape needs its own.
        Assert.Same(SpriteShapes.RoundedRectangle(120, 40, 10), SpriteShapes.RoundedRectangle(120, 40, 10));
        Assert.NotSame(SpriteShapes.RoundedRectangle(120, 40, 10), SpriteShapes.RoundedRectangle(120, 40, 12));
        Assert.NotSame(SpriteShapes.Circle(64), SpriteShapes.Ring(64, 8));
    }
}
