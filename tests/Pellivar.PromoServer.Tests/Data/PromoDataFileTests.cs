/*
 * Pins how the promo data file is created, refused and served. Two tests call
 * PromoDataFile.LoadOrCreate directly on a temporary folder, and two start a server: one over a
 * broken file in that folder, the other through RunningServer, which writes the given text into a
 * folder of its own first. xUnit makes a new instance for each test case, so _folder starts out
 * empty and Dispose deletes it with its contents.
 */
using System.Text.Json;
using Pellivar.PromoServer.Data;
using Pellivar.PromoServer.Hosting;

namespace Pellivar.PromoServer.Tests.Data;

/// <summary>promo-server.json: made with the defaults on first start, served as written, never overwritten when broken.</summary>
public sealed class PromoDataFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-promo-data-").FullName;

    private string FilePath => Path.Combine(_folder, PromoDataFile.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AFreshFolderGetsTheDefaultsWhichReadBackUnchanged()
    {
        var created = PromoDataFile.LoadOrCreate(_folder);

        Assert.True(File.Exists(FilePath));
        Assert.Null(CatalogValidator.FindProblem(created));
        // The file exists by now, so this call reads where the first one created. Comparing the
        // two as JSON text compares nested lists by content.
        var again = PromoDataFile.LoadOrCreate(_folder);
        Assert.Equal(JsonSerializer.Serialize(created), JsonSerializer.Serialize(again));
        // The defaults must offer recommended and other games, and at least one game for each
        // panel style, so that no panel is empty on a fresh install.
        Assert.Contains(created.Games, g => g.RecommendStatus);
        Assert.Contains(created.Games, g => !g.RecommendStatus);
        Assert.All(PanelStyles.Names, style => Assert.Contains(created.Games, g => g.Styles.Contains(style)));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>
    /// The second value is the place the message has to name: a line for a syntax error, otherwise
    /// a field path with indexes from zero. Of two games with the id "a" the later one is blamed,
    /// hence games[1].id. The misspelt aresStatus is an error rather than being ignored, and
    /// "entry" is no valid game id, being the name the entry icon is served under.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "line 1: ")]
    [InlineData("null", "null")]
    [InlineData("""{"areaStatus": 0, "aresStatus": 1}""", "aresStatus")]
    [InlineData("""{"apiHost": null}""", "apiHost")]
    [InlineData("""{"apiHost": "ftp://reports.example"}""", "apiHost")]
    [InlineData("""{"appInfoList": [{"id": 1, "pkgName": ""}]}""", "appInfoList[0].pkgName")]
    [InlineData("""{"entryIcon": {"color": "red", "shape": "star"}}""", "entryIcon.color")]
    [InlineData("""{"games": [{"id": "../x", "gameName": "X", "gamePkgName": "com.x"}]}""", "games[0].id")]
    [InlineData("""{"games": [{"id": "a", "gameName": "A", "gamePkgName": "com.a"}, {"id": "a", "gameName": "B", "gamePkgName": "com.b"}]}""", "games[1].id")]
    [InlineData("""{"games": [{"id": "entry", "gameName": "A", "gamePkgName": "com.a"}]}""", "games[0].id")]
    [InlineData("""{"games": [{"id": "a", "gameName": "A", "gamePkgName": "com.a", "gameUrl": "javascript:alert(1)"}]}""", "games[0].gameUrl")]
    [InlineData("""{"games": [{"id": "a", "gameName": "A", "gamePkgName": "com.a", "styles": ["POPUP"]}]}""", "games[0].styles")]
    [InlineData("""{"games": [{"id": "a", "gameName": "A", "gamePkgName": "com.a", "icon": {"color": "#112233", "shape": "cube"}}]}""", "games[0].icon.shape")]
    public void ABrokenFileIsReportedWithItsPlaceAndLeftAsItIs(string content, string named)
    {
        File.WriteAllText(FilePath, content);

        var e = Assert.Throws<PromoDataException>(() => PromoDataFile.LoadOrCreate(_folder));

        Assert.StartsWith(FilePath + ": ", e.Message);
        Assert.Contains(named, e.Message);
        // The message has to stay on one line, even when it passes on a parser error.
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public async Task AServerOverABrokenFileDoesNotStart()
    {
        File.WriteAllText(FilePath, "{ broken");

        // ThrowsAsync accepts only the exact type, so the host must turn the data error into a
        // PromoServerException that still names the file.
        var e = await Assert.ThrowsAsync<PromoServerException>(() => PromoHost.StartAsync(new PromoServerOptions { DataFolder = _folder }));

        Assert.Contains(PromoDataFile.FileName, e.Message);
        Assert.Equal("{ broken", File.ReadAllText(FilePath));
    }

    [Fact]
    public async Task AHandWrittenFileIsServedAsWritten()
    {
        // The text has a line comment and a trailing comma after the games, and the reader must
        // accept both although strict JSON has neither.
        await using var server = await RunningServer.StartAsync("""
            // staging: closed area, reports elsewhere
            {
              "areaStatus": 2,
              "apiHost": "https://reports.example/",
              "appInfoList": [{"id": 9, "appName": "Pellivar 3D", "appStatus": true, "pkgName": "com.pellivar.ballgame"}],
              "games": [{"id": "solo", "gameName": "Solo", "gamePkgName": "com.example.solo", "styles": ["BANNER"]}],
            }
            """);

        var (_, area) = await server.GetApiAsync("areaInfo/appInfo");
        var (_, banner) = await server.GetApiAsync("gameInfo/list?style=BANNER&uid=u");
        var (_, sidebar) = await server.GetApiAsync("gameInfo/list?style=SIDEBAR&uid=u");

        // A host set in the file is passed on with its final slash, and the server's own address
        // is not put in its place.
        Assert.Equal("https://reports.example/", area.GetProperty("object").GetProperty("apiHost").GetString());
        Assert.Equal(2, area.GetProperty("object").GetProperty("areaStatus").GetInt32());
        Assert.True(area.GetProperty("object").GetProperty("appInfoList")[0].GetProperty("appStatus").GetBoolean());
        var solo = Assert.Single(banner.GetProperty("object").EnumerateArray());
        // The file leaves out gameUrl and recommendStatus, which are then served as an empty
        // string and false instead of being missing.
        Assert.Equal("", solo.GetProperty("gameUrl").GetString());
        Assert.False(solo.GetProperty("recommendStatus").GetBoolean());
        Assert.Empty(sidebar.GetProperty("object").EnumerateArray());
    }
}
