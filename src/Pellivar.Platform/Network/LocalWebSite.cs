using System.Net;
using System.Net.Sockets;
using System.Text;
using Pellivar.Engine.Core;

namespace Pellivar.Platform.Network;

/// <summary>
/// The public web site a connectivity check asks, stood in for by a server on 127.0.0.1: every
/// request for any page is answered "200 OK" with an empty body. It starts on first use, on a port
/// of its own for each engine, and stops when the engine shuts down. Callable from any thread.
/// </summary>
public static class LocalWebSite
{
    private static readonly EngineLocal<Site> Running = new(() => new Site());

    /// <summary>The root page of the site, for example "http://127.0.0.1:40123/".</summary>
    public static string Url => Running.Value.Url;

    /// <summary>One engine's site: its listener, started when first asked for, and the serving it stops.</summary>
    private sealed class Site : IDisposable
    {
        private readonly object _gate = new();
        private readonly CancellationTokenSource _stop = new();
        private TcpListener? _listener;
        private bool _disposed;

        public string Url
        {
            get
            {
                lock (_gate)
                {
                    ObjectDisposedException.ThrowIf(_disposed, this);
                    if (_listener is null)
                    {
                        _listener = new TcpListener(IPAddress.Loopback, 0);
                        _listener.Start();
                        _ = ServeAsync(_listener, _stop.Token);
                    }
                    return $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
                }
            }
        }

        public void Dispose()
        {
            lock (_gate)
            {
                if (_disposed) return;
                _disposed = true;
                _stop.Cancel();
                _listener?.Stop();
            }
            _stop.Dispose();
        }
    }

    private static async Task ServeAsync(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = AnswerAsync(client, stop);
        }
    }

    private static async Task AnswerAsync(TcpClient client, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHeadAsync(stream, stop);
                var answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(answer, stop);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or InvalidDataException)
            {
                // A client that hangs up early gets no answer; the site serves the next one.
            }
        }
    }

    /// <summary>Reads up to the blank line that ends the request head; a head over 16 KB is refused.</summary>
    private static async Task ReadHeadAsync(NetworkStream stream, CancellationToken stop)
    {
        var buffer = new byte[1024];
        var seen = new StringBuilder();
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, stop);
            if (read == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
            if (seen.Length > 16 * 1024) throw new InvalidDataException("request head too long");
        }
    }
}
