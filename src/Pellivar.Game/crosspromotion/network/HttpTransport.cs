using System.Net;

namespace CrossPromotion.Network;

/// <summary>A request as the manager builds it: URL, method, headers in the order set (a later value of a name replaces the earlier), body and time-out.</summary>
public sealed class OutgoingRequest(Uri url, HttpMethod method)
{
    public Uri Url { get; } = url;
    public HttpMethod Method { get; } = method;
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);
    public byte[]? Body { get; set; }
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The most bytes of answer accepted; a larger answer fails the request.</summary>
    public int MaxResponseBytes { get; set; } = HttpTransport.MaxTextResponseBytes;
}

/// <summary>An answer read whole: status, reason phrase and body.</summary>
public sealed class IncomingResponse(int statusCode, string? reasonPhrase, byte[] body)
{
    public int StatusCode { get; } = statusCode;
    public string? ReasonPhrase { get; } = reasonPhrase;
    public byte[] Body { get; } = body;

    /// <summary>The client's success flag: 200 to 299, or 304.</summary>
    public bool IsSuccess => StatusCode is >= 200 and <= 299 or 304;

    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>An answer whose body is larger than the request accepts.</summary>
public sealed class ResponseTooLargeException(int limit) : IOException($"响应数据超过 {limit} 字节");

/// <summary>
/// HttpClient over real sockets for one manager. Sending and reading run off the main thread and
/// never touch engine state; the caller's await brings the result back to the main thread. Closing
/// lets what is on the wire finish and releases the sockets when the last answer is in.
/// </summary>
public sealed class HttpTransport
{
    public const int MaxTextResponseBytes = 2 * 1024 * 1024;
    public const int MaxImageResponseBytes = 8 * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly object _gate = new();
    private int _inFlight;
    private bool _closing;

    public HttpTransport(TimeSpan connectTimeout, string userAgent)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout,
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", userAgent);
    }

    /// <summary>Any thread. The answer, or none when none came (refused, reset, timed out, closed).</summary>
    public async Task<IncomingResponse?> SendAsync(OutgoingRequest request)
    {
        lock (_gate) _inFlight++;
        try
        {
            using var timeout = new CancellationTokenSource(request.Timeout);
            using var message = ToMessage(request);
            using var answer = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var body = await ReadBodyAsync(answer.Content, request.MaxResponseBytes, timeout.Token).ConfigureAwait(false);
            return new IncomingResponse((int)answer.StatusCode, answer.ReasonPhrase, body);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or ObjectDisposedException or IOException and not ResponseTooLargeException)
        {
            return null;
        }
        finally
        {
            lock (_gate)
            {
                if (--_inFlight == 0 && _closing) _client.Dispose();
            }
        }
    }

    /// <summary>Releases the sockets now when nothing is on the wire, else when the last answer is in.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closing = true;
            if (_inFlight == 0) _client.Dispose();
        }
    }

    private static HttpRequestMessage ToMessage(OutgoingRequest request)
    {
        var message = new HttpRequestMessage(request.Method, request.Url);
        if (request.Body is not null) message.Content = new ByteArrayContent(request.Body);
        foreach (var (name, value) in request.Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers ("Content-Type") travel with a body only.
            message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, int limit, CancellationToken token)
    {
        if (content.Headers.ContentLength > limit) throw new ResponseTooLargeException(limit);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) throw new ResponseTooLargeException(limit);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
