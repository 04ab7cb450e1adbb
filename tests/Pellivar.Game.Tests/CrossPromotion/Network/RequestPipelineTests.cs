/*
 * Follows requests through HttpManager, from the building of address, headers and body to the
 * reading of the answer, the events and the cache. A test tells the server what to reply, runs the
 * call with Await, and then examines the received requests, the result and the log. API endpoints
 * are joined to the API base path, image endpoints to the resource base URL. The failed calls
 * tested here return a result with an ErrorMessage instead of throwing. Tests that change settings
 * call UseConfig before they first touch HttpManager.Instance.
 */
using System.Text.Json.Nodes;
using CrossPromotion.Network;

namespace Pellivar.Game.Tests.CrossPromotion.Network;

public sealed class RequestPipelineTests : CrossPromotionTest
{
    private const string Api = "/api/zr/data/analysis/";

    /// <summary>
    /// The members are fields, so the JSON writer and reader must both handle fields. Their order
    /// and starting values give the text expected in Bodies.
    /// </summary>
    private sealed class Payload
    {
        public string name = "ball";
        public int level = 3;
    }

    [Fact]
    public void EveryRequestCarriesTheDefaultHeadersAndTheUserAgent()
    {
        // Only the first pair is complete. A pair with an empty value or an empty name is neither
        // sent nor listed in the log.
        UseConfig(c => c["_defaultHeaders"] = new JsonArray(
            new JsonObject { ["key"] = "X-Game", ["value"] = "pellivar" },
            new JsonObject { ["key"] = "X-Empty", ["value"] = "" },
            new JsonObject { ["key"] = "", ["value"] = "nameless" }));
        Server.On(Api + "ping", Reply.Json("{}"));

        Await(() => HttpManager.Instance.GetAsync("ping"));

        var request = Server.To(Api + "ping").Single();
        Assert.Equal("pellivar", request.Header("X-Game"));
        Assert.Null(request.Header("X-Empty"));
        Assert.Null(request.Header("Authorization"));
        // The engine version is matched by pattern, so a new version number does not break the
        // test.
        Assert.Matches(@"^CrossPromotion/1\.0\.0 \(Pellivar\.Engine \d+\.\d+\.\d+; com\.pellivar\.ballgame; Pellivar 3D\)$", request.Header("User-Agent"));
        Assert.Contains("[HttpManager] 默认请求头: X-Game: pellivar", Info);
        Assert.DoesNotContain(Info, m => m.Contains("X-Empty") || m.Contains("nameless"));
    }

    [Fact]
    public void TheUserTokenIsSentAsItIsAndNeverLogged()
    {
        Server.On(Api + "ping", Reply.Json("{}"));
        var manager = HttpManager.Instance;
        manager.SetUserToken("secret-token");

        Await(() => manager.GetAsync("ping"));
        // A header passed with the call replaces the stored token for that request.
        Await(() => manager.PostAsync("ping", "x", new Dictionary<string, string> { ["Authorization"] = "per-call" }));

        var requests = Server.To(Api + "ping");
        // The token is the whole header value; no scheme such as "Bearer" is put before it.
        Assert.Equal("secret-token", requests[0].Header("Authorization"));
        Assert.Equal("per-call", requests[1].Header("Authorization"));
        Assert.Contains("[HttpManager] 用户令牌已设置: ***", Info);
        // Searches the log lines of all levels, because the token must not appear in an error or a
        // warning either.
        Assert.DoesNotContain(LogLines.Lines, l => l.Message.Contains("secret-token"));
    }

    /// <summary>
    /// Text and bytes go out unchanged without a Content-Type; a JSON node or a plain object is
    /// written as JSON and labelled so.
    /// </summary>
    public static TheoryData<object, string?, string> Bodies => new()
    {
        { "plain text", null, "plain text" },
        { new byte[] { 65, 66 }, null, "AB" },
        { new JsonObject { ["a"] = 1 }, "application/json", "{\"a\":1}" },
        { new Payload(), "application/json", "{\"name\":\"ball\",\"level\":3}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void APostBodyGetsAJsonContentTypeOnlyWhenItIsWrittenAsJson(object data, string? contentType, string body)
    {
        Server.On(Api + "echo", Reply.Json("{}"));

        Await(() => HttpManager.Instance.PostAsync("echo", data, null));

        var request = Server.To(Api + "echo").Single();
        Assert.Equal(body, request.Body);
        Assert.Equal(contentType, request.Header("Content-Type"));
    }

    [Fact]
    public void PostJsonSendsJsonAndReadsTheAnswerIntoTheType()
    {
        // The replies are used in turn, one per call: a good answer, text that is not JSON and an
        // empty body.
        Server.On(Api + "json", Reply.Json("{\"name\":\"cube\",\"level\":7}"), Reply.Json("not json"), Reply.Json(""));
        var manager = HttpManager.Instance;
        var errors = new List<string>();
        manager.OnNetworkError += errors.Add;

        var read = Await(() => manager.PostJsonAsync<Payload>("json", "raw", null));
        var broken = Await(() => manager.PostJsonAsync<Payload>("json", "raw", null));
        var empty = Await(() => manager.PostJsonAsync<Payload>("json", "raw", null));

        // PostJsonAsync labels even a plain string as JSON, whereas PostAsync sends a string
        // without a Content-Type.
        Assert.Equal("application/json", Server.To(Api + "json")[0].Header("Content-Type"));
        Assert.Equal(("cube", 7), (read.Data!.name, read.Data.level));
        Assert.StartsWith("JSON解析失败: ", broken.ErrorMessage, StringComparison.Ordinal);
        // Two of the three calls fail, but OnNetworkError is raised only once.
        Assert.Single(errors);
        Assert.Equal("响应数据为空", empty.ErrorMessage);
    }

    [Fact]
    public void AGetRequestNeverCarriesABody()
    {
        // CreateRequest only builds the request. Data and a content type are passed on purpose, to
        // show that a GET drops the body.
        var request = HttpManager.Instance.CreateRequest("x", HttpMethod.Get, "data", null, "text/plain");

        Assert.Null(request.Body);
        Assert.Equal(Server.BaseUrl + "api/zr/data/analysis/x", request.Url.AbsoluteUri);
    }

    [Theory]
    [InlineData("http://h/", "/a/b", "http://h/a/b")]
    [InlineData("http://h///", "///a?x=1&y=2", "http://h/a?x=1&y=2")]
    [InlineData("", "a", "a")]
    [InlineData(null, "a", "a")]
    [InlineData("http://h", "", "http://h")]
    public void CombineUrlPutsOneSlashAtTheJoint(string? baseUrl, string endpoint, string expected) =>
        Assert.Equal(expected, HttpManager.CombineUrl(baseUrl, endpoint));

    [Fact]
    public void EventsComeInOrderAndACacheHitRaisesNoCompletion()
    {
        Server.On(Api + "list", Reply.Json("{\"object\":[]}"));
        var manager = HttpManager.Instance;
        var events = new List<string>();
        // A completion raised on another thread adds a suffix to its text, which makes the
        // comparison of events fail.
        var mainThread = Environment.CurrentManagedThreadId;
        manager.OnRequestStarted += id => events.Add("started " + id);
        manager.OnRequestCompleted += (id, ok) => events.Add($"completed {id} {ok}" + (Environment.CurrentManagedThreadId == mainThread ? "" : " off the main thread"));
        // The id depends only on its inputs, so the test can work out the one the manager will
        // use.
        var id = HttpManager.GenerateRequestId("GET", "list");

        var first = Await(() => manager.GetAsync("list"));
        var second = Await(() => manager.GetAsync("list"));

        Assert.Equal(first.Data, second.Data);
        Assert.Single(Server.To(Api + "list"));
        // The second call is answered from the cache: it reports its start but no completion, so
        // listeners cannot count on the two coming in pairs.
        Assert.Equal(["started " + id, $"completed {id} True", "started " + id], events);
        Assert.Contains("[HttpManager] 从缓存返回API响应: list", Info);
        Assert.StartsWith("GET_", id, StringComparison.Ordinal);
    }

    [Fact]
    public void ADecodableImageIsReturnedAndCachedOnce()
    {
        Server.On("/icons/a.png", Reply.Bytes(TestPng.Grey(3, 2)));
        var manager = HttpManager.Instance;

        var first = Await(() => manager.DownloadImageAsync("icons/a.png", true));
        // The leading slash leads to the same address but to a different cache key, because the
        // key is made from the endpoint as written. That explains two requests and two stored
        // images for three calls; the third call finds the first entry.
        var second = Await(() => manager.DownloadImageAsync("/icons/a.png", true));
        var third = Await(() => manager.DownloadImageAsync("icons/a.png", true));

        Assert.Equal((3, 2), (first.Data!.width, first.Data.height));
        Assert.True(second.IsSuccess);
        Assert.Equal((3, 2), (third.Data!.width, third.Data.height));
        Assert.Equal(2, Server.To("/icons/a.png").Length);
        Assert.Equal("缓存统计 - API响应: 0, 图片资源: 2, 总计: 2", manager.GetCacheStats());
    }

    [Fact]
    public void AnImageResponseThatIsNotAnImageFailsAndIsNotCached()
    {
        // The transfer itself succeeds, so the failure comes from decoding. Completion is still
        // raised once, with false, and nothing is stored.
        Server.On("/icons/bad.png", Reply.Bytes("<html>"u8.ToArray(), "text/html"));
        var manager = HttpManager.Instance;
        var completed = new List<bool>();
        manager.OnRequestCompleted += (_, ok) => completed.Add(ok);

        var result = Await(() => manager.DownloadImageAsync("icons/bad.png", true));

        Assert.Equal("无法加载图片数据", result.ErrorMessage);
        Assert.Equal([false], completed);
        Assert.Contains($"[HttpManager] 图片加载失败: {Server.BaseUrl}icons/bad.png, 错误: 无法加载图片数据", Errors);
        Assert.Equal("缓存统计 - API响应: 0, 图片资源: 0, 总计: 0", manager.GetCacheStats());
    }

    [Fact]
    public void AnImageDownloadIsTriedOnceAndAFailureStatusGivesItsReason()
    {
        Server.On("/icons/gone.png", Reply.Status(503, "", "text/plain"));
        var errors = new List<string>();
        HttpManager.Instance.OnNetworkError += errors.Add;

        var result = Await(() => HttpManager.Instance.DownloadImageAsync("icons/gone.png", true));

        // The body is empty, so the message is the reason phrase of status 503.
        Assert.Equal("Service Unavailable", result.ErrorMessage);
        Assert.Single(Server.To("/icons/gone.png"));
        // A failed image reports through its result alone and does not raise OnNetworkError.
        Assert.Empty(errors);
    }

    [Fact]
    public void AnImageLargerThanTheLimitIsRefusedBeforeItIsRead()
    {
        // One byte above the limit, the smallest excess there can be.
        Server.On("/icons/huge.png", Reply.Bytes(new byte[HttpTransport.MaxImageResponseBytes + 1]));

        var result = Await(() => HttpManager.Instance.DownloadImageAsync("icons/huge.png", true));

        Assert.Equal($"响应数据超过 {HttpTransport.MaxImageResponseBytes} 字节", result.ErrorMessage);
    }

    [Fact]
    public void AnImageWithHugeDimensionsIsNotDecoded()
    {
        // The data is only a header that claims 100,000 × 100,000, or ten billion, pixels. The
        // image must be turned down on its stated size, before memory for the pixels is reserved.
        Server.On("/icons/wide.png", Reply.Bytes(TestPng.HeaderOnly(100_000, 100_000)));

        var result = Await(() => HttpManager.Instance.DownloadImageAsync("icons/wide.png", true));

        Assert.Equal("无法加载图片数据", result.ErrorMessage);
    }

    [Fact]
    public void WithAnEmptyResourceBaseUrlTheEndpointIsTheUrl()
    {
        // With an empty base, joining returns the endpoint unchanged, so the call below can pass a
        // full address.
        UseConfig(c => c["_resourceBaseUrl"] = "");
        Server.On("/direct.png", Reply.Bytes(TestPng.Grey(1, 1)));

        var result = Await(() => HttpManager.Instance.DownloadImageAsync(Server.BaseUrl + "direct.png", false));

        Assert.True(result.IsSuccess, result.ErrorMessage);
    }

    [Fact]
    public void DetailLogsShowBodiesAndAnswersWhenSwitchedOn()
    {
        UseConfig(c => { c["_logRequestDetails"] = true; c["_logResponseDetails"] = true; });
        Server.On(Api + "echo", Reply.Json("{\"ok\":1}"));

        Await(() => HttpManager.Instance.PostAsync("echo", new byte[] { 1, 2, 3 }, null));

        // A byte body is logged by its length, not its content.
        Assert.Contains("[HttpManager] 请求数据: 二进制数据 (3 bytes)", Info);
        // The 8 is the length of {"ok":1}.
        Assert.Contains("[HttpManager] 响应状态: 200, 数据长度: 8", Info);
        Assert.Contains("[HttpManager] 响应数据: {\"ok\":1}", Info);
    }

    [Fact]
    public void WithoutSettingsTheManagerSaysSoAndWorksWithoutCache()
    {
        UseConfig();
        File.Delete(Path.Combine(Pellivar.Engine.Assets.AssetRoot.ResourcesPath, "Config", "NetworkConfig.json"));
        // The file is gone, but settings loaded earlier could still be held in the resource cache,
        // so that is emptied as well before the manager is first used.
        Pellivar.Engine.Assets.Resources.ClearCache();

        var manager = HttpManager.Instance;

        // The whole list is compared, so the three messages must come in this order with no other
        // error among them.
        Assert.Equal(["[HttpManager] NetworkConfig未设置！请在Inspector中分配NetworkConfig资源。",
            "[HttpManager] 无法加载默认NetworkConfig，请确保Resources文件夹中存在NetworkConfig.asset",
            "[HttpManager] 配置加载失败，使用默认设置"], Errors);
        Assert.Equal("", manager.EffectiveApiBasePath);
        Assert.False(manager.IsApiResponseCacheEnabled());
    }

    [Fact]
    public void TheOlderEntryPointsRunTheRequestButGiveNoAnswer()
    {
        Server.On(Api + "old", Reply.Json("{}"));
        var manager = HttpManager.Instance;

        // The result is null although the request does reach the server, as the checks on method
        // and body below show.
        Assert.Null(Await(() => manager.SendGetRequestAsync("old")));
        Assert.Null(Await(() => manager.SendPostRequestAsync("old", new JsonObject { ["a"] = 1 })));
        // No reply is set for this path. The failure gives a 1 × 1 image instead of null, so
        // callers can read its size.
        var blank = Await(() => manager.DownloadImage("missing.png"));

        Assert.Equal(["GET", "POST"], Server.To(Api + "old").Select(r => r.Method));
        Assert.Equal("{\"a\":1}", Server.To(Api + "old")[1].Body);
        // Three older methods were called but the warning appears twice, so one of them does not
        // log it.
        Assert.Equal(2, Warnings.Count(m => m == "[HttpManager] 使用了向后兼容的方法，建议迁移到新的API"));
        Assert.Equal((1, 1), (blank.width, blank.height));
    }
}
