/*
 * Checks painted icons by sampling raw pixels, four bytes each in the order red, green, blue,
 * alpha, and checks the colour parser on good and bad text.
 */
using Pellivar.PromoServer.Data;
using Pellivar.PromoServer.Icons;

namespace Pellivar.PromoServer.Tests.Icons;

public sealed class IconPainterTests
{
    public static TheoryData<string> Shapes() => new(IconShapes.Names);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AnIconIsARoundedTileOfItsColourWithAWhiteMark(string shape)
    {
        const int size = 64;
        var pixels = IconPainter.Paint(new IconDesign { Color = "#2060C0", Shape = shape }, size);

        Assert.Equal(size * size * 4, pixels.Length);
        // The first and last pixels are corners, which the rounding leaves fully transparent.
        Assert.Equal(0, pixels[3]);
        Assert.Equal(0, pixels[(size * size - 1) * 4 + 3]);
        // Row 2, column 32 is pixel 160, at byte 640: inside the top edge and clear of the
        // corners.
        var rim = ((2 * size) + size / 2) * 4;
        Assert.Equal(255, pixels[rim + 3]);
        Assert.True(pixels[rim + 2] > pixels[rim], "the rim is blue");
        var white = Enumerable.Range(0, size * size).Count(i => pixels[i * 4] > 240 && pixels[i * 4 + 1] > 240 && pixels[i * 4 + 2] > 240);
        // For 4096 pixels the white mark must cover between 204 and 2048.
        Assert.InRange(white, size * size / 20, size * size / 2);
    }

    [Theory]
    [InlineData("#00FF7f", 0f, 1f, 127 / 255f)]
    [InlineData("#FFFFFF", 1f, 1f, 1f)]
    public void ReadsColours(string hex, float r, float g, float b) =>
        Assert.Equal(new System.Numerics.Vector3(r, g, b), IconPainter.ParseColor(hex));

    [Theory]
    [InlineData("00FF7F")]
    [InlineData("#00FF7")]
    [InlineData("#GG0000")]
    public void RefusesWhatIsNotAColour(string hex) => Assert.Throws<FormatException>(() => IconPainter.ParseColor(hex));
}
