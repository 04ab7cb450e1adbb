/*
 * Checks which links UtilsManager passes on to be opened: store links built from a package name,
 * and web addresses received from the server. Application.UrlOpener is static, so the constructor
 * points it at a list and Dispose resets it.
 */
using CrossPromotion.Utils;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Tests.CrossPromotion.Core;

public sealed class StoreLinkTests : EngineTest
{
    private readonly List<string> _opened = [];

    public StoreLinkTests() => Application.UrlOpener = _opened.Add;

    [Fact]
    public void AStoreLinkNamesThePackage()
    {
        UtilsManager.OpenOutSideMarketUrl("abc");

        Assert.Equal(["market://details?id=abc"], _opened);
    }

    /// <summary>
    /// A bad name is refused with a warning, not escaped: the first row would otherwise add a
    /// second query parameter to the store link.
    /// </summary>
    [Theory]
    [InlineData("abc&referrer=x")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("a..b")]
    public void APackageNameThatIsNotOneOpensNothing(string? package)
    {
        UtilsManager.OpenOutSideMarketUrl(package);

        Assert.Empty(_opened);
        Assert.Contains(LogLines.Messages(Pellivar.Engine.Logging.LogLevel.Warning), m => m.StartsWith("[CrossPromotion] 包名无效", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only http and https pass; even the store scheme, which the other method opens, is refused
    /// here.
    /// </summary>
    [Theory]
    [InlineData("https://games.example/page?id=1", true)]
    [InlineData("http://games.example/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=abc", false)]
    [InlineData("", false)]
    public void AWebLinkFromTheServerOpensOnlyWhenItIsAWebPage(string url, bool opens)
    {
        UtilsManager.OpenOutSideWebURL(url);

        Assert.Equal(opens ? [url] : [], _opened);
    }

    public override void Dispose()
    {
        Application.UrlOpener = null;
        base.Dispose();
    }
}
