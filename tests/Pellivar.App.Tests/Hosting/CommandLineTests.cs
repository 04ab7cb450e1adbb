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
    [InlineData("--cp-server http://127.0.0.1:9", "http://127.0.0.1:9/", false)]
    [InlineData("--cp-server https://promo.example/staging/", "https://promo.example/staging/", false)]
    [InlineData("--no-cp", null, true)]
    [InlineData("--headless", null, false)]
    public void ReadsTheCrossPromotionChoice(string line, string? server, bool none)
    {
        var o = CommandLine.Parse(line.Split(' '));
        Assert.Equal(server, o.CrossPromotionServer?.ToString());
        Assert.Equal(none, o.NoCrossPromotion);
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
    [InlineData("--autoplay-promo --level 1", "--autoplay-promo needs --autoplay")]
    [InlineData("--cp-server", "--cp-server needs a value")]
    [InlineData("--cp-server 127.0.0.1:9", "--cp-server needs an http or https address without a login, query or fragment, not \"127.0.0.1:9\"")]
    [InlineData("--cp-server ftp://promo.example/", "--cp-server needs an http or https address without a login, query or fragment, not \"ftp://promo.example/\"")]
    [InlineData("--cp-server file:///etc/passwd", "--cp-server needs an http or https address without a login, query or fragment, not \"file:///etc/passwd\"")]
    [InlineData("--cp-server http://user:secret@promo.example/", "--cp-server needs an http or https address without a login, query or fragment, not \"http://user:secret@promo.example/\"")]
    [InlineData("--cp-server http://promo.example/?a=1", "--cp-server needs an http or https address without a login, query or fragment, not \"http://promo.example/?a=1\"")]
    [InlineData("--cp-server promo", "--cp-server needs an http or https address without a login, query or fragment, not \"promo\"")]
    [InlineData("--no-cp --cp-server http://127.0.0.1:9", "--cp-server and --no-cp cannot be used together")]
    public void RefusesBadValuesWithOneLine(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Equal(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
