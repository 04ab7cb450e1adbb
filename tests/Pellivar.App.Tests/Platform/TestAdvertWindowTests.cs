/*
 * Runs a separate program that shows the adverts in a window, and judges it from outside.
 * DisplayRunner starts it with a folder and two picture paths; the test then reads the exit code,
 * the CALLBACK lines in the output and a few pixels of each picture. The first picture must show
 * the card over the game, the second the game with only the banner left.
 */
using Pellivar.App.Tests.Desktop;
using Pellivar.Engine.Rendering;

namespace Pellivar.App.Tests.Platform;

/// <summary>
/// Shows a test interstitial and a banner over a game scene in a real window, closes the
/// interstitial with a pointer click on its close control, and checks the pictures and the
/// order of the bridge's callbacks.
/// </summary>
public sealed class TestAdvertWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-ads-window-").FullName;

    [SkippableFact]
    public void An_interstitial_over_the_game_is_closed_by_its_close_control_and_the_banner_stays()
    {
        // Null means that a window can be shown; otherwise the text is the reason for skipping.
        var unavailable = DisplayRunner.Unavailable();
        Skip.If(unavailable is not null, unavailable);
        var card = Path.Combine(_folder, "card.png");
        var after = Path.Combine(_folder, "after.png");
        var program = Path.Combine(AppContext.BaseDirectory, "Pellivar.AdsWindowScene.dll");

        var (exitCode, output) = DisplayRunner.RunDotnet(program, _folder, card, after);

        Assert.True(exitCode == 0, $"advert window failed ({exitCode}):\n{output}");
        // "CALLBACK " is nine characters long, so the slice leaves, for example,
        // "banner.onAdLoaded bridge".
        var callbacks = output.Split('\n').Where(l => l.StartsWith("CALLBACK ", StringComparison.Ordinal)).Select(l => l.Trim()[9..]).ToArray();
        // Only the first three interstitial callbacks are fixed and more may follow, while the
        // banner's list below must match in full.
        Assert.Equal(
            ["interstitial.onAdLoaded bridge", "interstitial.onAdExpose bridge", "interstitial.onAdDismissed bridge"],
            callbacks.Where(c => c.StartsWith("interstitial.", StringComparison.Ordinal)).Take(3));
        Assert.Equal(["banner.onAdLoaded bridge", "banner.onAdExpose bridge"], callbacks.Where(c => c.StartsWith("banner.", StringComparison.Ordinal)));

        var withCard = Texture2D.Decode(File.ReadAllBytes(card));
        var withoutCard = Texture2D.Decode(File.ReadAllBytes(after));
        // The sample points below rest on this size: (270, 480) is the centre, and y 940 lies 20
        // rows above the bottom edge.
        Assert.Equal((540, 960), (withCard.width, withCard.height));
        Assert.True(IsCardBlue(Pixel(withCard, 270, 480)), $"no advert card in the middle: {Pixel(withCard, 270, 480)}");
        Assert.True(IsDark(Pixel(withCard, 20, 480)), "the card's backdrop does not cover the game");
        Assert.False(IsCardBlue(Pixel(withoutCard, 270, 480)), "the card is still there after closing");
        Assert.True(IsBannerYellow(Pixel(withoutCard, 20, 940)), $"no banner strip at the bottom: {Pixel(withoutCard, 20, 940)}");
        Assert.False(IsBannerYellow(Pixel(withoutCard, 20, 700)), "the banner is taller than a strip");
    }

    // Pixel (x, y) counted from the picture's top-left, as the PNG stores it.
    private static (int R, int G, int B) Pixel(Texture2D image, int x, int y)
    {
        // Rows follow one another with four bytes to a pixel, of which the fourth is not used
        // here. For (270, 480) at width 540 that is (480 * 540 + 270) * 4 = 1037880.
        var i = (y * image.width + x) * 4;
        return (image.pixels[i], image.pixels[i + 1], image.pixels[i + 2]);
    }

    /// <summary>
    /// Ranges instead of exact colours leave room for small rendering differences; (40, 120, 220),
    /// for instance, counts as card blue.
    /// </summary>
    private static bool IsCardBlue((int R, int G, int B) p) => p.B > 180 && p.R < 90 && p.G is > 80 and < 150;
    private static bool IsBannerYellow((int R, int G, int B) p) => p.R > 220 && p.G > 170 && p.B < 100;
    private static bool IsDark((int R, int G, int B) p) => p.R < 50 && p.G < 50 && p.B < 60;

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
