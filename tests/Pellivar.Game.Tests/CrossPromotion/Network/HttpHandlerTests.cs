/*
 * Runs HttpHandler against the test server and checks both the requests it sends and what it makes
 * of the answers. Answers arrive in an envelope whose "object" member holds the payload; payload
 * values that are missing or of the wrong kind read as defaults, while a body that is not JSON
 * fails the task. Reports go to a host that the area answer names, and only if its status allows
 * them. Report tests therefore set up AreaAnswer first, then call StartedCore, and only then send
 * a click.
 */
using System.Text.Json;
using CrossPromotion.Core;
using CrossPromotion.Network;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Tests.CrossPromotion.Network;

public sealed class HttpHandlerTests : CrossPromotionTest
{
    private const string Api = "/api/zr/data/analysis/";

    [Fact]
    public void TheAreaAnswerIsReadFromTheEnvelope()
    {
        // The second app is an empty object: it still counts as an entry, and its members take
        // their defaults.
        Server.On(AreaPath, Reply.Json(
            "{\"object\":{\"apiHost\":\"http://r/\",\"areaStatus\":1,\"appInfoList\":[{\"id\":5,\"appName\":\"A\",\"appStatus\":true,\"pkgName\":\"a.b\"},{}]}}"));

        var info = Await(() => HttpHandler.Instance.GetReportDomain())!;

        Assert.Equal(("http://r/", AreaStatus.OpenButNotReport), (info.apiHost, info.areaStatus));
        Assert.Equal(2, info.appInfoList.Count);
        Assert.Equal((5, "A", true, "a.b"), (info.appInfoList[0].id, info.appInfoList[0].appName, info.appInfoList[0].appStatus, info.appInfoList[0].pkgName));
        Assert.Equal((0, null, false, null), (info.appInfoList[1].id, info.appInfoList[1].appName, info.appInfoList[1].appStatus, info.appInfoList[1].pkgName));
    }

    /// <summary>
    /// The cases cover a number for text, text for a number, an object for a list, a number too
    /// large for an int, a fraction for an id, a null payload and an array in place of the
    /// envelope.
    /// </summary>
    [Theory]
    [InlineData("{\"object\":{\"apiHost\":7,\"areaStatus\":\"open\",\"appInfoList\":{\"id\":1}}}")]
    [InlineData("{\"object\":{\"areaStatus\":1e12,\"appInfoList\":[{\"id\":2.5,\"appStatus\":\"true\",\"pkgName\":[]}]}}")]
    [InlineData("{\"object\":null}")]
    [InlineData("[1,2]")]
    public void ValuesOfTheWrongKindReadAsMissing(string body)
    {
        Server.On(AreaPath, Reply.Json(body));

        var info = Await(() => HttpHandler.Instance.GetReportDomain())!;

        Assert.Null(info.apiHost);
        // A status that cannot be read becomes OpenAndReport, not the OpenButNotReport that a 1
        // gives.
        Assert.Equal(AreaStatus.OpenAndReport, info.areaStatus);
        // Assert.All also passes on an empty list, so this line does not tell how many apps were
        // read.
        Assert.All(info.appInfoList, app => Assert.Equal((0, false, null), (app.id, app.appStatus, app.pkgName)));
    }

    [Fact]
    public void ABodyThatIsNotJsonFailsWithTheReaderError()
    {
        Server.On(AreaPath, Reply.Json("<html>oops</html>"));

        // The task is kept and the frames are run by hand, so that its exception can be examined
        // afterwards.
        var task = OnMain(() => HttpHandler.Instance.GetReportDomain());
        FramesUntil(() => task.IsCompleted);

        // A task wraps its failure in an AggregateException, hence InnerException. The JSON reader
        // throws a type derived from JsonException, so an exact type check would fail.
        Assert.IsAssignableFrom<JsonException>(task.Exception!.InnerException);
    }

    [Fact]
    public void AFailedAreaRequestGivesNone()
    {
        // A failure status gives null, unlike an unreadable body, which fails the task.
        Server.On(AreaPath, Reply.Status(404));

        Assert.Null(Await(() => HttpHandler.Instance.GetReportDomain()));
    }

    [Fact]
    public void TheListQueryCarriesTheStyleNameAndTheUidAndIsCached()
    {
        Server.On(Api + "gameInfo/list", Reply.Json(
            "{\"object\":[{\"gameName\":\"G\",\"gameIcon\":\"i.png\",\"gamePkgName\":\"g.p\",\"gameUrl\":\"https://g/\",\"recommendStatus\":true},{\"gameName\":\"H\"}]}"));
        var uid = CrossPromotionCore.Instance.Uid;

        var games = Await(() => HttpHandler.Instance.GetCurrentDisplayAppList(CrossPromotionShowType.BANNER));
        // Single below proves that this second call sent nothing, yet it still returns both games
        // and logs its own start line.
        var again = Await(() => HttpHandler.Instance.GetCurrentDisplayAppList(CrossPromotionShowType.BANNER));

        Assert.Equal(Api + "gameInfo/list?style=BANNER&uid=" + uid, Server.To(Api + "gameInfo/list").Single().PathAndQuery);
        Assert.Equal(("G", "i.png", "g.p", "https://g/", true), (games[0].gameName, games[0].gameIcon, games[0].gamePkgName, games[0].gameUrl, games[0].recommendStatus));
        Assert.Equal(("H", null, false), (games[1].gameName, games[1].gameUrl, games[1].recommendStatus));
        Assert.Equal(2, again.Count);
        Assert.Equal(2, Info.Count(m => m == "[HttpHandler] 开始获取当前显示的app列表, 样式: BANNER"));
    }

    /// <summary>
    /// An empty array, a missing payload and an object where an array belongs all end as an empty
    /// list, not null.
    /// </summary>
    [Theory]
    [InlineData("{\"object\":[]}")]
    [InlineData("{\"code\":0}")]
    [InlineData("{\"object\":{\"gameName\":\"x\"}}")]
    public void AListAnswerWithoutGamesGivesAnEmptyList(string body)
    {
        Server.On(Api + "gameInfo/list", Reply.Json(body));

        Assert.Empty(Await(() => HttpHandler.Instance.GetCurrentDisplayAppList(CrossPromotionShowType.FLOAT)));
    }

    [Fact]
    public void TheEntryIconIsFetchedFromTheLocationTheServerNames()
    {
        // Two requests are needed: the first answer only names the image's location, which is then
        // fetched from the resource address.
        Server.On(Api + "gameIcon/view", Reply.Json("{\"object\":\"icons/entry.png\"}"));
        Server.On("/icons/entry.png", Reply.Bytes(TestPng.Grey(4, 4)));

        var icon = Await(() => HttpHandler.Instance.GetGameIcon());

        Assert.Equal(4, icon!.width);
    }

    [Theory]
    [InlineData("{\"object\":null}")]
    [InlineData("{}")]
    public void AnIconAnswerWithoutALocationGivesNone(string body)
    {
        Server.On(Api + "gameIcon/view", Reply.Json(body));

        Assert.Null(Await(() => HttpHandler.Instance.GetGameIcon()));
    }

    /// <summary>
    /// Each pair spreads the slashes differently. For example, a host ending in "//" and an entry
    /// without outer slashes still give one slash before "api" and one before "report".
    /// </summary>
    [Theory]
    [InlineData("/", "/api/zr/data/analysis/")]
    [InlineData("//", "api/zr/data/analysis")]
    [InlineData("", "//api/zr/data/analysis//")]
    public void AReportGoesToTheReportDomainWithOneSlashAtEachJoint(string domainEnd, string entry)
    {
        UseConfig(c => c["_apiEntryUrl"] = entry);
        // The answer must be in place before StartedCore, because the core takes the report domain
        // from it.
        AreaAnswer(Server.BaseUrl.TrimEnd('/') + domainEnd);
        Server.On(Api + "report/gameClick", Reply.Json("{}"));
        Server.On(Api + "report/giftGet", Reply.Json("{}"));
        var core = StartedCore();

        Assert.True(Await(() => HttpHandler.Instance.ClickGame("g.p")));
        Assert.True(Await(() => HttpHandler.Instance.ClickGiftGet("g.p")));

        var click = Server.To(Api + "report/gameClick").Single();
        Assert.Equal("POST", click.Method);
        // The click body carries the uid; the gift body checked below has the package name alone.
        Assert.Equal($"{{\"gamePkgName\":\"g.p\",\"uid\":\"{core.Uid}\"}}", click.Body);
        Assert.Equal("application/json", click.Header("Content-Type"));
        Assert.Equal("{\"gamePkgName\":\"g.p\"}", Server.To(Api + "report/giftGet").Single().Body);
        var root = Server.BaseUrl.TrimEnd('/');
        Assert.Contains($"[CrossPromotion] 游戏点击上报url: {root}/api/zr/data/analysis/report/gameClick, 上报包名: g.p, 上报uid: {core.Uid}", Info);
        Assert.Contains($"[CrossPromotion] 领取礼包上报url: {root}/api/zr/data/analysis/report/giftGet, 上报包名: g.p", Info);
    }

    [Fact]
    public void AReportIsNeverCachedAndAFailedOneIsFalse()
    {
        AreaAnswer(Server.BaseUrl);
        // Replies are used in turn. Two requests for two calls show that the second was not
        // answered from a cache and that the 400 was not retried.
        Server.On(Api + "report/gameClick", Reply.Json("{}"), Reply.Status(400));
        StartedCore();

        Assert.True(Await(() => HttpHandler.Instance.ClickGame("g.p")));
        Assert.False(Await(() => HttpHandler.Instance.ClickGame("g.p")));
        Assert.Equal(2, Server.To(Api + "report/gameClick").Length);
    }

    [Fact]
    public void AnAreaThatDoesNotAllowReportsSendsNone()
    {
        // The host is usable here, so only status 1, OpenButNotReport, holds the reports back.
        AreaAnswer(Server.BaseUrl, areaStatus: 1);
        StartedCore();

        Assert.False(Await(() => HttpHandler.Instance.ClickGame("g.p")));
        Assert.False(Await(() => HttpHandler.Instance.ClickGiftGet("g.p")));
        Assert.Empty(Server.To(Api + "report/gameClick"));
        Assert.Empty(Server.To(Api + "report/giftGet"));
    }

    /// <summary>
    /// Empty text, schemes other than http and a bare host name are all turned down.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ftp://reports.example/")]
    [InlineData("file:///etc/")]
    [InlineData("reports.example")]
    public void AReportHostThatIsNotAWebAddressLeavesTheDomainEmptyAndNothingIsSent(string apiHost)
    {
        AreaAnswer(apiHost);
        var core = StartedCore();

        // The area does allow reports, so it is the empty domain that stops the sending.
        Assert.True(core.CanReport);
        Assert.Equal("", core.ReportDomain);
        Assert.False(Await(() => HttpHandler.Instance.ClickGame("g.p")));
        Assert.Contains("[CrossPromotion] 上报域名为空，不发送上报: report/gameClick", Warnings);
        // Looks at everything the server received, whatever the path, so a report sent to a
        // wrongly joined address would show up too.
        Assert.DoesNotContain(Server.Received, r => r.Method == "POST");
    }
}
