using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CrossPromotion.Network;

/// <summary>No answer came for a request: refused, reset, timed out or aborted.</summary>
public sealed class NoResponseException() : IOException("未收到响应");

public sealed partial class HttpManager
{
    private static readonly JsonSerializerOptions FieldsAsJson = new() { IncludeFields = true };

    /// <summary>Joins with exactly one slash; either part empty gives the other. Nothing is escaped.</summary>
    public static string CombineUrl(string? baseUrl, string? endpoint)
    {
        if (string.IsNullOrEmpty(baseUrl)) return endpoint ?? "";
        if (string.IsNullOrEmpty(endpoint)) return baseUrl;
        return baseUrl.TrimEnd('/') + "/" + endpoint.TrimStart('/');
    }

    /// <summary>A request to <paramref name="endpoint"/> under the API base path; a URL that is not absolute throws.</summary>
    public OutgoingRequest CreateRequest(string endpoint, HttpMethod method, object? data, IReadOnlyDictionary<string, string>? headers, string? contentType) =>
        CreateRequestWithFullUrl(CombineUrl(EffectiveApiBasePath, endpoint), method, data, headers, contentType);

    /// <summary>A request to <paramref name="fullUrl"/> as given; a URL that is not absolute throws <see cref="UriFormatException"/>.</summary>
    public OutgoingRequest CreateRequestWithFullUrl(string fullUrl, HttpMethod method, object? data, IReadOnlyDictionary<string, string>? headers, string? contentType)
    {
        var request = new OutgoingRequest(new Uri(fullUrl, UriKind.Absolute), method);
        SetupRequest(request, headers, contentType);
        if (data is null || (method != HttpMethod.Post && method != HttpMethod.Put && method != HttpMethod.Patch)) return request;
        var (body, isJson) = Encode(data);
        request.Body = body;
        if (isJson && string.IsNullOrEmpty(contentType)) request.Headers["Content-Type"] = "application/json";
        if (_networkConfig is { LogRequestDetails: true })
            LogInfo("请求数据: " + (data is byte[] bytes ? $"二进制数据 ({bytes.Length} bytes)" : Encoding.UTF8.GetString(body)));
        return request;
    }

    /// <summary>Time-out, "Authorization", "Content-Type", the default headers, then the call's own, in that order.</summary>
    public void SetupRequest(OutgoingRequest request, IReadOnlyDictionary<string, string>? headers, string? contentType)
    {
        request.Timeout = Seconds(RequestTimeoutSeconds);
        if (_userToken.Length > 0) request.Headers["Authorization"] = _userToken;
        if (!string.IsNullOrEmpty(contentType)) request.Headers["Content-Type"] = contentType;
        if (_networkConfig is not null)
        {
            foreach (var header in _networkConfig.DefaultHeaders)
                if (!string.IsNullOrEmpty(header.key) && !string.IsNullOrEmpty(header.value)) request.Headers[header.key] = header.value;
        }
        if (headers is null) return;
        foreach (var (name, value) in headers) request.Headers[name] = value;
    }

    /// <summary>Sends once; completes with any answer, whatever its status, or fails with "未收到响应". Resumes on the main thread.</summary>
    public async Task<IncomingResponse> SendHTTPRequestAsync(OutgoingRequest request)
    {
        var transport = _transport ?? throw new NoResponseException();
        var response = await transport.SendAsync(request) ?? throw new NoResponseException();
        if (_networkConfig is { LogResponseDetails: true })
        {
            LogInfo($"响应状态: {response.StatusCode}, 数据长度: {response.Body.Length}");
            LogInfo("响应数据: " + response.Text);
        }
        return response;
    }

    /// <summary>A success with the body text, or "请求失败: {code} {reason}" (raising <see cref="OnNetworkError"/>).</summary>
    public NetworkResult<string> ProcessResponse(IncomingResponse? response)
    {
        if (response is null) return NetworkResult<string>.Failure("未收到响应");
        return response.IsSuccess ? NetworkResult<string>.Success(response.Text) : FailedStatus<string>(response);
    }

    /// <summary>The body read as <typeparamref name="T"/> (text as it is for string); an empty or unreadable body fails.</summary>
    public NetworkResult<T> ProcessJsonResponse<T>(IncomingResponse? response)
    {
        if (response is null) return NetworkResult<T>.Failure("未收到响应");
        if (!response.IsSuccess) return FailedStatus<T>(response);
        var text = response.Text;
        if (text.Length == 0) return NetworkResult<T>.Failure("响应数据为空");
        if (typeof(T) == typeof(string)) return NetworkResult<T>.Success((T)(object)text);
        try
        {
            return NetworkResult<T>.Success(JsonSerializer.Deserialize<T>(text, FieldsAsJson));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            var message = "JSON解析失败: " + e.Message;
            LogError(message);
            OnNetworkError?.Invoke(message);
            return NetworkResult<T>.Failure(message);
        }
    }

    private NetworkResult<T> FailedStatus<T>(IncomingResponse response)
    {
        var message = string.Format("请求失败: {0} {1}", response.StatusCode, response.ReasonPhrase);
        OnNetworkError?.Invoke(message);
        return NetworkResult<T>.Failure(message);
    }

    private static (byte[] Body, bool IsJson) Encode(object data) => data switch
    {
        string text => (Encoding.UTF8.GetBytes(text), false),
        byte[] bytes => (bytes, false),
        JsonNode node => (Encoding.UTF8.GetBytes(node.ToJsonString()), true),
        _ => (JsonSerializer.SerializeToUtf8Bytes(data, data.GetType(), FieldsAsJson), true),
    };
}
