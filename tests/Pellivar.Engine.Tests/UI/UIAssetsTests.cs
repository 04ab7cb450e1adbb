/*
 * Writes small image files into an asset folder and loads them back as sprites through Resources.
 * The constructor creates the folder and registers the UI asset types before a test loads
 * anything.
 */
using Pellivar.Engine.Assets;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Tests.Assets;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.UI;

public sealed class UIAssetsTests : EngineTest
{
    private readonly AssetFolder _assets;

    public UIAssetsTests()
    {
        _assets = new AssetFolder();
        UIAssets.Register();
    }

    public override void Dispose()
    {
        _assets.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_sprite_loads_over_the_whole_image_with_its_pixels_in_place()
    {
        // Two different colours on one row make a mirrored image or swapped red and blue channels
        // fail the pixel checks below.
        _assets.Write("Resources/Icons/Flag.bmp", TwoByOneBitmap(left: (255, 0, 0), right: (0, 0, 255)));

        var sprite = Resources.Load<Sprite>("Icons/Flag")!;

        Assert.Equal(new Rect(0, 0, 2, 1), sprite.rect);
        Assert.Equal(Color.Red, sprite.texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, sprite.texture.GetPixel(1, 0));
    }

    [Fact]
    public void A_missing_sprite_is_none_and_a_broken_one_is_refused_with_its_file()
    {
        _assets.Write("Resources/Icons/Broken.png", [1, 2, 3, 4]);

        Assert.Null(Resources.Load<Sprite>("Icons/Nothing"));
        var e = Assert.Throws<AssetException>(() => Resources.Load<Sprite>("Icons/Broken"));
        Assert.Contains("Broken.png", e.Message);
    }

    // A 24-bit bitmap of one row: two pixels and two bytes of row padding.
    private static byte[] TwoByOneBitmap((byte R, byte G, byte B) left, (byte R, byte G, byte B) right)
    {
        // Bitmaps store each pixel as blue, green, red and pad rows to a multiple of four bytes: 2
        // x 3 = 6, so two zeros follow.
        var pixels = new byte[] { left.B, left.G, left.R, right.B, right.G, right.R, 0, 0 };
        var file = new byte[54 + pixels.Length];
        void Int(int at, int value) => BitConverter.GetBytes(value).CopyTo(file, at);
        file[0] = (byte)'B';
        file[1] = (byte)'M';
        // Pixels start at 54 because a 14-byte file header and a 40-byte info header precede them.
        Int(2, file.Length);
        Int(10, 54);
        Int(14, 40);
        Int(18, 2);
        Int(22, 1);
        file[26] = 1;
        file[28] = 24;
        Int(34, pixels.Length);
        pixels.CopyTo(file, 54);
        return file;
    }
}
