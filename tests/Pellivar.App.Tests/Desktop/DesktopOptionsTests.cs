/*
 * Pins the default DesktopOptions and the values that must be refused. The wrong ones go through
 * the DesktopHost constructor, which has to throw before opening a window, so these tests need no
 * display.
 */
using Pellivar.Engine.Desktop;

namespace Pellivar.App.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void DefaultsAreAPortraitWindowRunningUntilClosed()
    {
        var o = new DesktopOptions();
        o.Validate();
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.True(o.Resizable);
        Assert.Null(o.MaxFrames);
        Assert.Null(o.FixedFrameTime);
    }

    /// <summary>
    /// Each row pairs one wrong value with words the message must contain, so the user learns which
    /// option to correct. NaN has its own row because every ordered comparison with it is false,
    /// and a check such as "below or equal to zero" would let it through.
    /// </summary>
    public static TheoryData<DesktopOptions, string> WrongOptions() => new()
    {
        { new DesktopOptions { Width = 0 }, "window size" },
        { new DesktopOptions { Height = -5 }, "window size" },
        { new DesktopOptions { MaxFrames = 0 }, "frame count" },
        { new DesktopOptions { FixedFrameTime = 0 }, "fixed frame time" },
        { new DesktopOptions { FixedFrameTime = float.NaN }, "fixed frame time" },
        { new DesktopOptions { FixedFrameTime = 2 }, "fixed frame time" },
        { new DesktopOptions { LastFramePath = "" }, "file name" },
    };

    [Theory]
    [MemberData(nameof(WrongOptions))]
    public void WrongOptionsAreRefusedBeforeAWindowOpens(DesktopOptions options, string named)
    {
        var e = Assert.Throws<ArgumentException>(() => new DesktopHost(options));
        Assert.Contains(named, e.Message);
    }
}
