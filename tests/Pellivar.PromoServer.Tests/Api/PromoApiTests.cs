/*
 * Sends requests to a running promo server and checks the status, the JSON answer and what reaches
 * the report log. xUnit makes a new instance for each test case, awaits InitializeAsync before it
 * and DisposeAsync after it, so a case has a server, port and data folder to itself and may spoil
 * them. API calls mostly go through the helpers of RunningServer, which add the API root and parse
 * the answer as JSON. Icon requests and the wrong-method check use the plain client, since their
 * answers need not be JSON.
 */
using System.Text.Json;
using Pellivar.PromoServer.Data;
using StbImageSharp;

namespace Pellivar.PromoServer.Tests.Api;

/// <summary>Every route of a server started with the default data, over real loopback HTTP.</summary>
public sealed class PromoApiTests : IAsyncLifetime
{
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task AreaInfoNamesThisServerAsTheReportHostAndListsTheApps()
    {
        var (status, body) = await _server.GetApiAsync("areaInfo/appInfo");

        Assert.Equal(200, status);
        var area = body.GetProperty("object");
        Assert.Equal(_server.Host.BaseAddress.ToString().TrimEnd('/'), area.GetProperty("apiHost").GetString());
        Assert.Equal(0, area.GetProperty("areaStatus").GetInt32());
        var own = area.GetProperty("appInfoList").EnumerateArray().First();
        Assert.Equal("com.pellivar.ballgame", own.GetProperty("pkgName").GetString());
        Assert.False(own.GetProperty("appStatus").GetBoolean());
        Assert.Equal(1, own.GetProperty("id").GetInt32());
        Assert.Equal("Pellivar 3D", own.GetProperty("appName").GetString());
    }

    [Theory]
    [InlineData("FLOAT")]
    [InlineData("SIDEBAR")]
    [InlineData("BANNER")]
    public async Task AListHoldsTheGamesOfItsStyleWithIconsThatDownload(string style)
    {
        var (status, body) = await _server.GetApiAsync($"gameInfo/list?style={style}&uid=abc");

        Assert.Equal(200, status);
        var games = body.GetProperty("object").EnumerateArray().ToList();
        // The expected games come from the same default catalog the server starts with. Both
        // comparisons are of sequences, so the answer must keep the catalog's order as well as its
        // members.
        var expected = DefaultCatalog.Create().Games.Where(g => g.Styles.Contains(style)).ToList();
        Assert.Equal(expected.Select(g => g.GamePkgName), games.Select(g => g.GetProperty("gamePkgName").GetString()));
        Assert.Equal(expected.Select(g => g.RecommendStatus), games.Select(g => g.GetProperty("recommendStatus").GetBoolean()));
        foreach (var game in games)
        {
            Assert.StartsWith("https://", game.GetProperty("gameUrl").GetString());
            Assert.False(string.IsNullOrEmpty(game.GetProperty("gameName").GetString()));
            await AssertIsIcon(game.GetProperty("gameIcon").GetString()!);
        }
    }

    [Fact]
    public async Task TheEntryIconIsALocationThatDownloadsAsAPng()
    {
        var (status, body) = await _server.GetApiAsync("gameIcon/view");

        Assert.Equal(200, status);
        Assert.Equal("icons/entry.png", body.GetProperty("object").GetString());
        await AssertIsIcon("icons/entry.png");
    }

    [Fact]
    public async Task ReportsAreAppendedOneReadableLineEachInArrivalOrder()
    {
        // The extra field is accepted but must not reach the log, as the pattern for the first
        // line leaves no room for it. The gift report below carries no uid, which is allowed there
        // but refused for a click.
        var click = await _server.PostApiAsync("report/gameClick", """{"gamePkgName":"com.pellivar.jellylanes","uid":"device-1","extra":[1,2]}""");
        var gift = await _server.PostApiAsync("report/giftGet", """{"gamePkgName":"com.pellivar.jellylanes"}""");

        Assert.Equal(200, click.Status);
        Assert.Equal(200, gift.Status);
        Assert.Equal(0, click.Body.GetProperty("code").GetInt32());
        // The log is read as soon as the answers are in, so a report has to be written before its
        // request is answered.
        var lines = _server.Reports();
        Assert.Equal(2, lines.Length);
        Assert.Matches("""^\{"time":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z","report":"gameClick","gamePkgName":"com.pellivar.jellylanes","uid":"device-1"\}$""", lines[0]);
        Assert.Matches("""^\{"time":"[^"]+","report":"giftGet","gamePkgName":"com.pellivar.jellylanes"\}$""", lines[1]);
    }

    [Fact]
    public async Task AReportThatCannotBeStoredIsAnsweredAsAFailure()
    {
        // A directory standing where the log file belongs makes the append fail, which brings
        // about a storage error without touching permissions.
        Directory.CreateDirectory(_server.ReportsPath);

        var (status, body) = await _server.PostApiAsync("report/giftGet", """{"gamePkgName":"com.pellivar.jellylanes"}""");

        Assert.Equal(500, status);
        Assert.Equal("the report could not be stored", body.GetProperty("msg").GetString());
    }

    /// <summary>
    /// The style must be given once, in upper case and by name, so "2", "float" and a repeated
    /// style are all refused. In the last case %0A decodes to a line feed, which a uid may not
    /// contain. The message starts with the name of the bad field and a colon.
    /// </summary>
    [Theory]
    [InlineData("gameInfo/list?uid=abc", "style")]
    [InlineData("gameInfo/list?style=2&uid=abc", "style")]
    [InlineData("gameInfo/list?style=float&uid=abc", "style")]
    [InlineData("gameInfo/list?style=FLOAT&style=BANNER&uid=abc", "style")]
    [InlineData("gameInfo/list?style=FLOAT", "uid")]
    [InlineData("gameInfo/list?style=FLOAT&uid=%0Aforged", "uid")]
    public async Task AListRequestWithABadQueryIsRefused(string endpoint, string field)
    {
        var (status, body) = await _server.GetApiAsync(endpoint);

        Assert.Equal(400, status);
        Assert.StartsWith(field + ":", body.GetProperty("msg").GetString());
    }

    [Fact]
    public async Task AnOverlongUidIsRefused()
    {
        // The style is valid and the characters are plain, so the length of 129 is the only reason
        // left for a refusal.
        var (status, _) = await _server.GetApiAsync("gameInfo/list?style=FLOAT&uid=" + new string('u', 129));
        Assert.Equal(400, status);
    }

    /// <summary>
    /// The cases run from text that is not JSON, through a wrong root type and missing or mistyped
    /// fields, to bad package names. In the raw string literal \n stays a JSON escape, so that body
    /// parses and the line feed shows up only in the decoded name; if it were let through, one
    /// report could fill two log lines.
    /// </summary>
    [Theory]
    [InlineData("report/gameClick", "not json", 400)]
    [InlineData("report/gameClick", "[\"com.pellivar.jellylanes\"]", 400)]
    [InlineData("report/gameClick", """{"uid":"a"}""", 400)]
    [InlineData("report/gameClick", """{"gamePkgName":"com.pellivar.jellylanes"}""", 400)]
    [InlineData("report/gameClick", """{"gamePkgName":"com.pellivar.jellylanes","uid":7}""", 400)]
    [InlineData("report/giftGet", """{"gamePkgName":"../../etc/passwd"}""", 400)]
    [InlineData("report/giftGet", """{"gamePkgName":"com.a\nforged line"}""", 400)]
    [InlineData("report/giftGet", """{"gamePkgName":{"a":{"b":{"c":{"d":1}}}}}""", 400)]
    public async Task ABadReportIsRefusedAndNotRecorded(string endpoint, string body, int expected)
    {
        var (status, answer) = await _server.PostApiAsync(endpoint, body);

        Assert.Equal(expected, status);
        // A refusal repeats the HTTP status in the body's code field, whereas an accepted report
        // has code 0 there.
        Assert.Equal(expected, answer.GetProperty("code").GetInt32());
        Assert.Empty(_server.Reports());
    }

    [Fact]
    public async Task AnOversizedReportIsRefusedAndNotRecorded()
    {
        // The 5000 spaces stand between the last value and the closing brace, where JSON allows
        // them, so the body is well formed and only its size can cause the 413.
        var padding = new string(' ', 5000);
        var (status, _) = await _server.PostApiAsync("report/giftGet", $$"""{"gamePkgName":"com.pellivar.jellylanes"{{padding}}}""");

        Assert.Equal(413, status);
        Assert.Empty(_server.Reports());
    }

    /// <summary>
    /// A name of the wrong form gives 400, while a well-formed name with no icon behind it, or a
    /// path with one segment too many, gives 404. The encoded slashes keep the first name in a
    /// single segment, so the client does not resolve the dots before sending.
    /// </summary>
    [Theory]
    [InlineData("icons/..%2F..%2Fpromo-server.json", 400)]
    [InlineData("icons/ENTRY.png", 400)]
    [InlineData("icons/entry.jpg", 400)]
    [InlineData("icons/.png", 400)]
    [InlineData("icons/no-such-game.png", 404)]
    [InlineData("icons/a/b.png", 404)]
    public async Task AnIconNameThatIsNotACatalogIconIsRefused(string path, int expected)
    {
        using var response = await _server.Client.GetAsync(path);
        Assert.Equal(expected, (int)response.StatusCode);
        // A refusal may come without a content type; the null then also counts as different from
        // image/png.
        Assert.NotEqual("image/png", response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task AReportRouteAnswersNoGet()
    {
        using var response = await _server.Client.GetAsync("api/zr/data/analysis/report/gameClick");
        Assert.Equal(405, (int)response.StatusCode);
    }

    /// <summary>
    /// The location is relative and resolves against the client's base address, just as the lists
    /// and the entry icon route hand it out.
    /// </summary>
    private async Task AssertIsIcon(string location)
    {
        using var response = await _server.Client.GetAsync(location);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        // Decoding the bytes shows that the body is a whole image and not just labelled as one;
        // the size must be 128 by 128.
        var image = ImageResult.FromMemory(await response.Content.ReadAsByteArrayAsync(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((128, 128), (image.Width, image.Height));
    }
}
