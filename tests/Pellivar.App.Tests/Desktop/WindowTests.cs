using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;

namespace Pellivar.App.Tests.Desktop;

/// <summary>Opens a real window on the test scene and checks the pictures it writes.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-window-").FullName;

    [SkippableFact]
    public void TestSceneWithItsButtonIsDrawnAndCapturedAtWindowSizeAndTwiceIt()
    {
        var unavailable = DisplayRunner.Unavailable();
        Skip.If(unavailable is not null, unavailable);
        var shot = Path.Combine(_folder, "scene.png");
        var large = Path.Combine(_folder, "scene-x2.png");
        var scene = Path.Combine(AppContext.BaseDirectory, "Pellivar.WindowScene.dll");

        var (exitCode, output) = DisplayRunner.RunDotnet(scene, shot, "20", large);

        Assert.True(exitCode == 0, $"window scene failed ({exitCode}):\n{output}");
        var picture = Texture2D.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (picture.width, picture.height));
        var big = Texture2D.Decode(File.ReadAllBytes(large));
        Assert.Equal((1080, 1920), (big.width, big.height));
        foreach (var image in new[] { picture, big })
        {
            var (distinct, largestShare) = ColourSpread(image);
            Assert.True(distinct >= 20, $"only {distinct} distinct colours: the scene was not drawn");
            Assert.True(largestShare < 0.5, $"one colour covers {largestShare:P0} of the picture");
        }
        // The button's face, drawn by the UI overlay over the 3D picture, at both sizes.
        AssertNear(new Color(0.15f, 0.65f, 0.25f), picture.GetPixel(155, 110));
        AssertNear(new Color(0.15f, 0.65f, 0.25f), big.GetPixel(310, 220));
        Assert.True(HasSaturatedPixel(picture, r: true), "no red ball visible");
        Assert.True(HasSaturatedPixel(picture, r: false), "no blue ball visible");
    }

    [SkippableFact]
    public void QuittingFromGameCodeEndsTheRunAfterThatFrameAndNotifiesOnce()
    {
        var unavailable = DisplayRunner.Unavailable();
        Skip.If(unavailable is not null, unavailable);
        var shot = Path.Combine(_folder, "quit.png");

        var (exitCode, output) = DisplayRunner.RunDotnet(Path.Combine(AppContext.BaseDirectory, "Pellivar.WindowScene.dll"), shot, "600", "--quit-at", "5");

        Assert.True(exitCode == 0, $"window scene failed ({exitCode}):\n{output}");
        Assert.Contains("QuitRequested after 5 frames; last frame written: True; quit notices: 1", output);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        var off = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(off < 0.05f, $"expected about {expected}, found {actual}");
    }

    // Colours quantised to 4 bits a channel, so noise in gradients does not count.
    private static (int Distinct, double LargestShare) ColourSpread(Texture2D image)
    {
        var counts = new Dictionary<int, int>();
        var p = image.pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            var key = (p[i] >> 4) << 8 | (p[i + 1] >> 4) << 4 | p[i + 2] >> 4;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return (counts.Count, counts.Values.Max() / (double)(image.width * image.height));
    }

    private static bool HasSaturatedPixel(Texture2D image, bool r)
    {
        var p = image.pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            int red = p[i], green = p[i + 1], blue = p[i + 2];
            if (r ? red > 180 && green < 90 && blue < 90 : blue > 180 && red < 90 && green < 150) return true;
        }
        return false;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
