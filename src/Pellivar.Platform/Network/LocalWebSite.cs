using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pellivar.Platform.Network;

/// <summary>
/// The public web site a connectivity check asks, stood in for by a server on 127.0.0.1: every
/// request for any page is answered "200 OK" with an empty body. It starts on first use, on a port
/// of its own, and stops with the stand-ins. Callable from any thread.
/// </summary>
public static class LocalWebSite
{
    private static readonly object Gate = new();
    private static TcpListener? _listener;
    private static CancellationTokenSource? _stop;

    /// <summary>The root page of the site, for example "http://127.0.0.1:40123/".</summary>
    public static string Url
    {
        get
        {
            lock (Gate)
            {
                if (_listener is null) Start();
                return $"http://127.0.0.1:{((IPEndPoint)_listener!.LocalEndpoint).Port}/";
            }
        }
    }

    private static void Start()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _stop = new CancellationTokenSource();
        _ = ServeAsync(_listener, _stop.Token);
    }

    public static void Stop()
    {
        lock (Gate)
        {
            _stop?.Cancel();
            _listener?.Stop();
            _listener = null;
            _stop = null;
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
