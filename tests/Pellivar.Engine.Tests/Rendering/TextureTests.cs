/*
 * Checks Texture2D's pixel layout, its version counter and its refusal of bad sizes, coordinates
 * and bytes. The tests work on textures directly, without starting an engine.
 */
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void PixelCoordinatesCountFromTheBottomLeftWhileRowsAreStoredTopFirst()
    {
        var t = new Texture2D(2, 3);
        t.SetPixel(0, 0, Color.Red);
        // In a texture 3 rows high, the bottom row is stored last, as row 2. At 2 pixels a row and
        // 4 bytes a pixel, its red byte is at (2 × 2 + 0) × 4 = 16.
        Assert.Equal(255, t.pixels[(2 * 2 + 0) * 4]);
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        var v = t.version;
        t.Apply();
        Assert.Equal(v + 1, t.version);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    public void ANonPositiveSizeIsRefused(int w, int h) => Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(w, h));

    /// <summary>
    /// With a width of 2, x may be 0 or 1, so 2 is the first value outside.
    /// </summary>
    [Fact]
    public void OutOfRangePixelIsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(2, 2).GetPixel(2, 0));

    [Fact]
    public void DamagedImageBytesGiveAClearError()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode([1, 2, 3, 4], "Broken"));
        Assert.Contains("Broken", e.Message);
    }

    /// <summary>
    /// A 2 × 2 image needs 2 × 2 × 4 = 16 bytes, and 15 is one short.
    /// </summary>
    [Fact]
    public void WrongByteCountIsRefused() => Assert.Throws<ArgumentException>(() => Texture2D.FromRgba(2, 2, new byte[15]));
}
