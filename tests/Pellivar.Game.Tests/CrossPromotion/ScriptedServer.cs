using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Pellivar.Game.Tests.CrossPromotion;

/// <summary>A request as the scripted server received it, stamped with real seconds since the server started.</summary>
public sealed record ReceivedRequest(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, string Body, double At)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>What the scripted server does with one request.</summary>
public abstract record Reply
{
    public static Reply Status(int code, string body = "", string contentType = "application/json") => new StatusReply(code, body, contentType);
    public static Reply Json(string body) => new StatusReply(200, body, "application/json");
    public static Reply Bytes(byte[] body, string contentType = "image/png") => new BytesReply(body, contentType);

    /// <summary>Holds the answer back for <paramref name="seconds"/> (longer than the client waits: a time-out).</summary>
    public static Reply Hold(double seconds) => new HoldReply(seconds);

    /// <summary>Drops the connection without an answer.</summary>
    public static Reply Abort() => new AbortReply();
}

public sealed record StatusReply(int Code, string Body, string ContentType) : Reply;
public sealed record BytesReply(byte[] Body, string ContentType) : Reply;
public sealed record HoldReply(double Seconds) : Reply;
public sealed record AbortReply : Reply;

/// <summary>
/// A Kestrel server on 127.0.0.1 with a port of its own, answering from a script: each path gets
/// a queue of replies (the last one repeats), unknown paths a 404. Every request is recorded.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Reply>> _script = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Reply> _last = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource _stopping = new();

    public ScriptedServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(Answer);
        // Off the test thread: the engine's main-thread context would hold the continuations until a frame.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/') + "/";
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    /// <summary>Requests whose path (without the query) is <paramref name="path"/>.</summary>
    public ReceivedRequest[] To(string path) => _received.Where(r => r.PathAndQuery.Split('?')[0] == path).ToArray();

    /// <summary>Answers <paramref name="path"/> with these replies in turn; the last one repeats.</summary>
    public void On(string path, params Reply[] replies)
    {
        var queue = new ConcurrentQueue<Reply>(replies);
        _script[path] = queue;
        _last[path] = replies[^1];
    }

    /// <summary>A loopback port where nothing listens: connections are refused.</summary>
    public static int RefusingPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Answer(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        _received.Enqueue(new ReceivedRequest(context.Request.Method, path + context.Request.QueryString.Value, headers, body, _clock.Elapsed.TotalSeconds));
        var reply = _script.TryGetValue(path, out var queue) && queue.TryDequeue(out var next) ? next
            : _last.TryGetValue(path, out var last) ? last : Reply.Status(404, "");
        switch (reply)
        {
            case StatusReply s:
                context.Response.StatusCode = s.Code;
                context.Response.ContentType = s.ContentType;
                await context.Response.WriteAsync(s.Body);
                break;
            case BytesReply b:
                context.Response.ContentType = b.ContentType;
                await context.Response.Body.WriteAsync(b.Body);
                break;
            case HoldReply h:
                try { await Task.Delay(TimeSpan.FromSeconds(h.Seconds), _stopping.Token); }
                catch (OperationCanceledException) { }
                context.Abort();
                break;
            case AbortReply:
                context.Abort();
                break;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
