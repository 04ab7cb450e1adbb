using Pellivar.Engine.Rendering;

namespace CrossPromotion.Network;

public sealed partial class HttpManager
{
    private const int MaxImageSide = 4096;

    /// <summary>GET of <paramref name="endpoint"/> under the API base path, retried, answered from the API cache when on. Main thread.</summary>
    public async Task<NetworkResult<string>> GetAsync(string endpoint, IReadOnlyDictionary<string, string>? headers = null)
    {
        var requestId = GenerateRequestId("GET", endpoint);
        OnRequestStarted?.Invoke(requestId);
        if (IsApiResponseCacheEnabled() && TryGetFromCache(requestId, out var cached) && cached.Data is not null)
        {
            LogInfo("从缓存返回API响应: " + endpoint);
            return NetworkResult<string>.Success(cached.Data);
        }
        return await Guarded("GET", endpoint, requestId, async () =>
        {
            var result = ProcessResponse(await SendRequestWithRetry(endpoint, HttpMethod.Get, null, headers, null));
            if (result.IsSuccess && IsApiResponseCacheEnabled()) CacheResponse(requestId, result.Data!);
            return result;
        });
    }

    /// <summary>POST of <paramref name="data"/> to <paramref name="endpoint"/> under the API base path, retried, never cached. Main thread.</summary>
    public Task<NetworkResult<string>> PostAsync(string endpoint, object? data, IReadOnlyDictionary<string, string>? headers)
    {
        var requestId = GenerateRequestId("POST", endpoint);
        OnRequestStarted?.Invoke(requestId);
        return Guarded("POST", endpoint, requestId, async () => ProcessResponse(await SendRequestWithRetry(endpoint, HttpMethod.Post, data, headers, null)));
    }

    /// <summary>POST of <paramref name="data"/> to the full <paramref name="url"/>, retried, without extra headers. Main thread.</summary>
    public Task<NetworkResult<string>> PostAsync(string url, object? data)
    {
        var requestId = GenerateRequestId("POST", url);
        OnRequestStarted?.Invoke(requestId);
        return Guarded("POST", url, requestId, async () => ProcessResponse(await SendRequestWithRetryFullUrl(url, HttpMethod.Post, data, null, null)));
    }

    /// <summary>POST as "application/json" whose answer is read as <typeparamref name="T"/>. Main thread.</summary>
    public Task<NetworkResult<T>> PostJsonAsync<T>(string endpoint, object? data, IReadOnlyDictionary<string, string>? headers)
    {
        var requestId = GenerateRequestId("POST_JSON", endpoint);
        OnRequestStarted?.Invoke(requestId);
        return Guarded("POST JSON", endpoint, requestId, async () => ProcessJsonResponse<T>(await SendRequestWithRetry(endpoint, HttpMethod.Post, data, headers, "application/json")));
    }

    /// <summary>
    /// Downloads and decodes an image under the resource base URL, once (never retried), from the
    /// image cache when <paramref name="useCache"/> and the switches allow. Main thread.
    /// </summary>
    public async Task<NetworkResult<Texture2D>> DownloadImageAsync(string endpoint, bool useCache)
    {
        var requestId = GenerateRequestId("DOWNLOAD_IMAGE", endpoint);
        var fullUrl = CombineUrl(EffectiveResourceBaseUrl, endpoint);
        OnRequestStarted?.Invoke(requestId);
        var cacheOn = useCache && IsImageResourceCacheEnabled();
        if (cacheOn && TryGetFromCache(requestId, out var cached) && cached.TextureData is { } bytes && TryDecode(bytes, fullUrl) is { } fromCache)
        {
            LogInfo("从缓存返回图片资源: " + fullUrl);
            return NetworkResult<Texture2D>.Success(fromCache);
        }
        try
        {
            var request = new OutgoingRequest(new Uri(fullUrl, UriKind.Absolute), HttpMethod.Get);
            SetupRequest(request, null, null);
            request.Timeout = Seconds(DownloadTimeoutSeconds);
            request.MaxResponseBytes = HttpTransport.MaxImageResponseBytes;
            var response = await SendHTTPRequestAsync(request);
            if (response.IsSuccess && response.Body.Length > 0)
            {
                if (TryDecode(response.Body, fullUrl) is not { } texture)
                {
                    LogError("图片加载失败: " + fullUrl + ", 错误: " + "无法加载图片数据");
                    OnRequestCompleted?.Invoke(requestId, false);
                    return NetworkResult<Texture2D>.Failure("无法加载图片数据");
                }
                if (cacheOn) CacheImageResponse(requestId, response.Body);
                OnRequestCompleted?.Invoke(requestId, true);
                return NetworkResult<Texture2D>.Success(texture);
            }
            var message = string.IsNullOrEmpty(response.ReasonPhrase) ? "下载失败" : response.ReasonPhrase;
            LogError("图片下载失败: " + fullUrl + ", 错误: " + message);
            OnRequestCompleted?.Invoke(requestId, false);
            return NetworkResult<Texture2D>.Failure(message);
        }
        catch (OperationCanceledException)
        {
            LogInfo("图片下载已取消: " + fullUrl);
            OnRequestCompleted?.Invoke(requestId, false);
            return NetworkResult<Texture2D>.Failure("下载已取消");
        }
        catch (Exception e)
        {
            LogError("图片下载异常: " + fullUrl + ", 错误: " + e.Message);
            OnRequestCompleted?.Invoke(requestId, false);
            OnNetworkError?.Invoke(e.Message);
            return NetworkResult<Texture2D>.Failure(e.Message);
        }
    }

    // Decodes PNG or JPEG bytes; anything else, or a picture larger than the game ever shows, is refused
    // before its pixels are allocated.
    private static Texture2D? TryDecode(byte[] encoded, string name)
    {
        try
        {
            using var header = new MemoryStream(encoded, writable: false);
            if (StbImageSharp.ImageInfo.FromStream(header) is not { } info || info.Width > MaxImageSide || info.Height > MaxImageSide) return null;
            return Texture2D.Decode(encoded, name);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    // Turns what the awaited work throws into results: cancellation gives "请求已取消", any other error its own text.
    private async Task<NetworkResult<T>> Guarded<T>(string label, string target, string requestId, Func<Task<NetworkResult<T>>> work)
    {
        NetworkResult<T> result;
        try
        {
            result = await work();
        }
        catch (OperationCanceledException)
        {
            LogInfo(label + "请求已取消: " + target);
            OnRequestCompleted?.Invoke(requestId, false);
            return NetworkResult<T>.Failure("请求已取消");
        }
        catch (Exception e)
        {
            LogError(label + "请求异常: " + target + ", 错误: " + e.Message);
            OnRequestCompleted?.Invoke(requestId, false);
            OnNetworkError?.Invoke(e.Message);
            return NetworkResult<T>.Failure(e.Message);
        }
        OnRequestCompleted?.Invoke(requestId, result.IsSuccess);
        return result;
    }
}
