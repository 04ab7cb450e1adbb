using Pellivar.App.Hosting;

namespace Pellivar.App.Tests.Hosting;

public sealed class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var replay = Path.GetTempFileName();
        var o = CommandLine.Parse(["--headless", "--frames", "600", "--data-dir", "/tmp/x", "--level", "3", "--autoplay",
            "--seed", "-7", "--ads-no-fill", "--advertising-id", "abc", "--remote-config", replay, "--ads", "mediation"]);
        Assert.Equal(new LaunchOptions
        {
            Headless = true, Frames = 600, DataDir = "/tmp/x", Level = 3, Autoplay = true, Seed = -7,
            AdsNoFill = true, AdvertisingId = "abc", RemoteConfigPath = replay, Ads = AdsBackEnd.Mediation,
        }, o);
        Assert.Equal(AdsBackEnd.Bridge, CommandLine.Parse(["--ads", "bridge"]).Ads);
        File.Delete(replay);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames needs a whole number, not \"abc\"")]
    [InlineData("--frames 0", "--frames needs a number above 0, not 0")]
    [InlineData("--level -2", "--level needs a number above 0, not -2")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not \"1.5\"")]
    [InlineData("--fly", "unknown option \"--fly\" (see --help)")]
    [InlineData("--replay /no/such/file", "--replay: no such file \"/no/such/file\"")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; leave out --headless")]
    [InlineData("--level --autoplay", "--level needs a value")]
    [InlineData("--ads max", "--ads needs bridge or mediation, not \"max\"")]
    [InlineData("--ads", "--ads needs a value")]
    public void RefusesBadValuesWithOneLine(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Equal(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
