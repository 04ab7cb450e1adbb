namespace CrossPromotion.Network;

public sealed partial class HttpManager
{
    private const int FallbackMaxRetryCount = 3;
    private const float FallbackRetryDelaySeconds = 1.0f;
    private const float FallbackRetryDelayMultiplier = 2.0f;

    /// <summary>400, 401, 403 and 404 are final; every other failure status is tried again.</summary>
    public static bool ShouldRetry(int statusCode) => statusCode is not (400 or 401 or 403 or 404);

    /// <summary>True while requests are registered as ongoing.</summary>
    public bool HasOngoingRequests() => _ongoingRequests.Count > 0;

    /// <summary>Sends to <paramref name="endpoint"/> under the API base path through the retry loop. Main thread.</summary>
    public Task<IncomingResponse> SendRequestWithRetry(string endpoint, HttpMethod method, object? data, IReadOnlyDictionary<string, string>? headers, string? contentType) =>
        RetryLoop(endpoint, () => CreateRequest(endpoint, method, data, headers, contentType));

    /// <summary>Sends to <paramref name="fullUrl"/> as given through the retry loop. Main thread.</summary>
    public Task<IncomingResponse> SendRequestWithRetryFullUrl(string fullUrl, HttpMethod method, object? data, IReadOnlyDictionary<string, string>? headers, string? contentType) =>
        RetryLoop(fullUrl, () => CreateRequestWithFullUrl(fullUrl, method, data, headers, contentType));

    /// <summary>
    /// Ends every wait between attempts as cancelled and installs a fresh source, so loops that
    /// are sending go on and new requests work as before. Main thread.
    /// </summary>
    public void CancelAllRequests()
    {
        if (_cancellationTokenSource is null || _cancellationTokenSource.IsCancellationRequested) return;
        LogInfo("手动取消所有正在进行的请求...");
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _cancellationTokenSource = new CancellationTokenSource();
        _ongoingRequests.Clear();
        LogInfo("所有请求已取消");
    }

    /// <summary>Main thread, when the component is destroyed: stops every loop at its next check and empties the cache.</summary>
    public override void OnDestroy()
    {
        base.OnDestroy();
        LogInfo("HttpManager 正在销毁，取消所有正在进行的请求和重试...");
        _isDestroying = true;
        if (_cancellationTokenSource is not null)
        {
            _cancellationTokenSource.Cancel();
            _cancellationTokenSource.Dispose();
        }
        _cancellationTokenSource = null;
        _responseCache.Clear();
        _ongoingRequests.Clear();
        _transport?.Close();
        LogInfo("所有请求已取消，HttpManager 销毁完成");
    }

    private bool IsCancelled => _isDestroying || _cancellationTokenSource is { IsCancellationRequested: true };

    private async Task<IncomingResponse> RetryLoop(string target, Func<OutgoingRequest> build)
    {
        if (IsCancelled) throw new OperationCanceledException("HttpManager 正在销毁或操作已被取消");
        var maxRetryCount = _networkConfig?.MaxRetryCount ?? FallbackMaxRetryCount;
        var delay = _networkConfig?.RetryDelaySeconds ?? FallbackRetryDelaySeconds;
        var multiplier = _networkConfig?.RetryDelayMultiplier ?? FallbackRetryDelayMultiplier;
        Exception? lastException = null;
        for (var i = 0; i <= maxRetryCount; i++)
        {
            try
            {
                if (IsCancelled)
                {
                    LogInfo("请求已取消: " + target);
                    throw new OperationCanceledException("操作已被取消");
                }
                if (i > 0)
                {
                    LogInfo(string.Format("重试请求 ({0}/{1}): {2}", i, maxRetryCount, target));
                    await WaitBeforeRetry(delay, target);
                    delay *= multiplier;
                }
                var response = await SendHTTPRequestAsync(build());
                if (response.IsSuccess || !ShouldRetry(response.StatusCode)) return response;
            }
            catch (OperationCanceledException)
            {
                LogInfo("请求操作被取消: " + target);
                throw;
            }
            catch (Exception e)
            {
                lastException = e;
                LogWarning("请求失败，准备重试: " + target + ", 错误: " + e.Message);
            }
        }
        throw lastException ?? new HttpRequestException("请求失败，已达到最大重试次数");
    }

    // The wait counts real time: it runs while the game's time scale is 0 (an advert is up).
    private async Task WaitBeforeRetry(float delaySeconds, string target)
    {
        var token = _cancellationTokenSource?.Token ?? CancellationToken.None;
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(Math.Max(0f, delaySeconds)), token);
        }
        catch (OperationCanceledException)
        {
            LogInfo("重试延迟被取消: " + target);
            throw;
        }
    }
}
