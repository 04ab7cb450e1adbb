/*
 * Drives HttpManager against a local scripted server to settle which failures are repeated, how
 * long the waits between attempts are and which error text comes out at the end. Each test scripts
 * the replies for a path, sends through Await or OnMain, then compares the result with the
 * requests the server recorded and the captured log lines. The last scripted reply repeats, so a
 * single failing reply is enough to fail every attempt. Configuration changes go through UseConfig
 * before the test touches HttpManager.Instance.
 */
using CrossPromotion.Network;

namespace Pellivar.Game.Tests.CrossPromotion.Network;

public sealed class RetryTests : CrossPromotionTest
{
    private const string Endpoint = "areaInfo/appInfo";
    /// <summary>
    /// Requests and log lines use the short endpoint, while the server matches the full path, so
    /// the prefix has to be added on the client side before sending.
    /// </summary>
    private const string Path = "/api/zr/data/analysis/areaInfo/appInfo";

    /// <summary>
    /// 402 is retried like the 5xx codes, unlike its 4xx neighbours in the next test.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(402)]
    public void ARetryableStatusIsTriedFourTimesAndEndsWithTheRetryLimitText(int status)
    {
        Server.On(Path, Reply.Status(status, "{}"));
        var errors = new List<string>();
        HttpManager.Instance.OnNetworkError += errors.Add;

        var result = Await(() => HttpManager.Instance.GetAsync(Endpoint));

        Assert.False(result.IsSuccess);
        Assert.Equal("请求失败，已达到最大重试次数", result.ErrorMessage);
        // One first attempt plus three retries.
        Assert.Equal(4, Server.To(Path).Length);
        Assert.Equal(["重试请求 (1/3): " + Endpoint, "重试请求 (2/3): " + Endpoint, "重试请求 (3/3): " + Endpoint],
            Info.Where(m => m.Contains("重试请求")).Select(m => m["[HttpManager] ".Length..]));
        // Listeners hear of the failure once, after the last attempt, and not once per attempt.
        Assert.Equal(["请求失败，已达到最大重试次数"], errors);
    }

    [Theory]
    [InlineData(400)]
    [InlineData(401)]
    [InlineData(403)]
    [InlineData(404)]
    public void AFinalStatusIsReturnedAfterOneAttempt(int status)
    {
        Server.On(Path, Reply.Status(status, "no"));
        var errors = new List<string>();
        HttpManager.Instance.OnNetworkError += errors.Add;

        var result = Await(() => HttpManager.Instance.GetAsync(Endpoint));

        Assert.Single(Server.To(Path));
        // The text is built from the standard reason phrase, so 404 gives "请求失败: 404 Not Found".
        var expected = $"请求失败: {status} {Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status)}";
        Assert.Equal(expected, result.ErrorMessage);
        Assert.Equal([expected], errors);
    }

    [Fact]
    public void TheWaitsDoubleFromTheConfiguredFirstWait()
    {
        // With a first wait of 0.1 s and a factor of 3 the waits are 0.1, 0.1 * 3 = 0.3 and 0.3 *
        // 3 = 0.9 s.
        UseConfig(c => { c["_retryDelaySeconds"] = 0.1; c["_retryDelayMultiplier"] = 3; });
        Server.On(Path, Reply.Status(500));

        Await(() => HttpManager.Instance.GetAsync(Endpoint));

        var at = Server.To(Path).Select(r => r.At).ToArray();
        Assert.Equal(4, at.Length);
        double[] waits = [0.1, 0.3, 0.9];
        for (var i = 0; i < 3; i++)
        {
            var gap = at[i + 1] - at[i];
            // Only a lower bound is checked, since a slow machine can lengthen a gap but not
            // shorten it. The 5 % allowance makes the limits 0.095, 0.285 and 0.855 s.
            Assert.True(gap >= waits[i] * 0.95, $"wait {i + 1} was {gap:0.000} s, expected at least {waits[i]} s");
        }
    }

    /// <summary>
    /// Attempts are the retry count plus one. With -1 that is zero: nothing is sent, yet the caller
    /// still gets the retry limit text.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 0)]
    [InlineData(1, 2)]
    public void TheRetryCountBoundsTheAttempts(int maxRetryCount, int attempts)
    {
        UseConfig(c => c["_maxRetryCount"] = maxRetryCount);
        Server.On(Path, Reply.Status(500));

        var result = Await(() => HttpManager.Instance.GetAsync(Endpoint));

        Assert.Equal(attempts, Server.To(Path).Length);
        Assert.Equal("请求失败，已达到最大重试次数", result.ErrorMessage);
    }

    [Fact]
    public void ATransportErrorIsKeptOverLaterRetryableStatuses()
    {
        // The first attempt loses its connection; the repeating 503 answers the other three.
        Server.On(Path, Reply.Abort(), Reply.Status(503));

        var result = Await(() => HttpManager.Instance.GetAsync(Endpoint));

        Assert.Equal(4, Server.To(Path).Length);
        // The transport error from the first attempt wins over the retry limit text that 503
        // replies alone would give.
        Assert.Equal("未收到响应", result.ErrorMessage);
        // Only the transport error writes this warning; the three 503 replies do not.
        Assert.Single(Warnings, m => m == "[HttpManager] 请求失败，准备重试: " + Endpoint + ", 错误: 未收到响应");
        Assert.Contains("[HttpManager] GET请求异常: " + Endpoint + ", 错误: 未收到响应", Errors);
    }

    [Fact]
    public void ARefusedConnectionFailsEveryAttemptWithAWarningEach()
    {
        UseConfig(c => c["_baseUrl"] = $"http://127.0.0.1:{ScriptedServer.RefusingPort()}/");

        var result = Await(() => HttpManager.Instance.GetAsync(Endpoint));

        Assert.Equal("未收到响应", result.ErrorMessage);
        // The warning is written for the last attempt too, although no retry follows it.
        Assert.Equal(4, Warnings.Count(m => m.Contains("请求失败，准备重试")));
    }

    [Fact]
    public void AnAnswerSlowerThanTheTimeOutCountsAsNoAnswer()
    {
        UseConfig(c => { c["_requestTimeoutSeconds"] = 1; c["_maxRetryCount"] = 1; });
        // The 30 s hold outlasts the 1 s time-out, so the first attempt ends without an answer and
        // the single retry gets the JSON.
        Server.On(Path, Reply.Hold(30), Reply.Json("{\"object\":null}"));

        var result = Await(() => HttpManager.Instance.GetAsync(Endpoint));

        Assert.True(result.IsSuccess, result.ErrorMessage);
        Assert.Equal(2, Server.To(Path).Length);
        Assert.Single(Warnings, m => m.EndsWith("错误: 未收到响应", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnparsableUrlFailsEachAttemptWithTheParserError()
    {
        UseConfig(c => { c["_baseUrl"] = "not a url"; c["_maxRetryCount"] = 1; });

        var result = Await(() => HttpManager.Instance.GetAsync(Endpoint));

        Assert.False(result.IsSuccess);
        // The URL fails to parse before anything is sent, but each failure still uses up an
        // attempt: one first try and one retry.
        Assert.Empty(Server.Received);
        Assert.Equal(2, Warnings.Count(m => m.Contains("请求失败，准备重试")));
    }

    [Fact]
    public void CancelAllRequestsEndsAWaitingLoopAndLetsASendingOneGoOn()
    {
        // A wait of 30 s keeps the GET inside its retry delay for as long as the test needs to
        // cancel it.
        UseConfig(c => c["_retryDelaySeconds"] = 30);
        Server.On(Path, Reply.Status(500));
        Server.On("/api/zr/data/analysis/slow", Reply.Hold(0.5), Reply.Json("{}"));
        var manager = HttpManager.Instance;
        var waiting = OnMain(() => manager.GetAsync(Endpoint));
        FramesUntil(() => Info.Contains("[HttpManager] 重试请求 (1/3): " + Endpoint));
        var sending = OnMain(() => manager.PostAsync("slow", "x", null));
        // The POST must have reached the server before the cancel, otherwise it would not count as
        // being sent.
        FramesUntil(() => Server.To("/api/zr/data/analysis/slow").Length == 1);

        manager.CancelAllRequests();

        var cancelled = Await(waiting);
        Assert.Equal("请求已取消", cancelled.ErrorMessage);
        // The order is fixed: the manager's own two lines come first, then the loop unwinds from
        // the delay to the operation to the GET.
        Assert.Equal(["[HttpManager] 手动取消所有正在进行的请求...", "[HttpManager] 所有请求已取消", "[HttpManager] 重试延迟被取消: " + Endpoint,
            "[HttpManager] 请求操作被取消: " + Endpoint, "[HttpManager] GET请求已取消: " + Endpoint],
            // The held POST may finish, and log, among these lines when frames are slow.
            Info.SkipWhile(m => !m.Contains("手动取消")).Where(m => !m.Contains("slow")).Take(5));
        Assert.Single(Server.To(Path));
        // The hold ends in a dropped connection, so this POST can only succeed through a second
        // request. That retry is subject to the 30 s wait, hence the larger limit.
        Assert.True(Await(sending, 60).IsSuccess);
        // A cancel does not stick: requests started afterwards go through.
        Assert.True(Await(() => manager.PostAsync("slow", "x", null)).IsSuccess);
    }

    [Fact]
    public void CancellingTwiceCancelsTheFreshSourceAgain()
    {
        var manager = HttpManager.Instance;
        manager.CancelAllRequests();
        // The second call must run the whole cancel again, with both log lines, and not trip over
        // the source already cancelled.
        manager.CancelAllRequests();

        Assert.Equal(2, Info.Count(m => m == "[HttpManager] 手动取消所有正在进行的请求..."));
        Assert.Equal(2, Info.Count(m => m == "[HttpManager] 所有请求已取消"));
    }

    [Fact]
    public void TeardownEndsAWaitingLoopAndRefusesNewRequests()
    {
        UseConfig(c => c["_retryDelaySeconds"] = 30);
        Server.On(Path, Reply.Status(500));
        var manager = HttpManager.Instance;
        var waiting = OnMain(() => manager.GetAsync(Endpoint));
        FramesUntil(() => Info.Contains("[HttpManager] 重试请求 (1/3): " + Endpoint));
        var completed = new List<bool>();
        manager.OnRequestCompleted += (_, ok) => completed.Add(ok);

        // The local reference is kept, because the destroyed manager is called once more below.
        Pellivar.Engine.Core.EngineObject.Destroy(manager.gameObject);
        Frames(1);

        Assert.Equal("请求已取消", Await(waiting).ErrorMessage);
        // The waiting request still reports its completion, once and as failed, while the manager
        // is torn down.
        Assert.Equal([false], completed);
        Assert.Contains("[HttpManager] HttpManager 正在销毁，取消所有正在进行的请求和重试...", Info);
        Assert.Contains("[HttpManager] 所有请求已取消，HttpManager 销毁完成", Info);
        var late = Await(() => manager.GetAsync(Endpoint));
        Assert.Equal("请求已取消", late.ErrorMessage);
        // The single recorded request is the first attempt of the waiting GET, so the late one was
        // refused before it was sent.
        Assert.Single(Server.To(Path));
    }
}
