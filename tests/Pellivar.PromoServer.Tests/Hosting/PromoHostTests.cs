/*
 * Checks how the server holds its port and how it behaves as a process. One test starts hosts
 * inside the test process and passes a single port between them. The other runs the server's dll
 * through dotnet, learns the address from its first output line, stops it with a signal and checks
 * what it leaves behind. It therefore needs the dotnet and kill commands, and the dll next to the
 * test assembly.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pellivar.PromoServer.Hosting;
using Xunit.Abstractions;

namespace Pellivar.PromoServer.Tests.Hosting;

public sealed class PromoHostTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-promo-host-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task ABusyPortIsReportedAndAStoppedServerReleasesItsPort()
    {
        var first = await PromoHost.StartAsync(new PromoServerOptions { DataFolder = _folder });
        var port = first.BaseAddress.Port;
        Assert.Equal("127.0.0.1", first.BaseAddress.Host);

        var busy = await Assert.ThrowsAsync<PromoServerException>(() => PromoHost.StartAsync(new PromoServerOptions { DataFolder = _folder, Port = port }));
        Assert.StartsWith($"cannot listen on 127.0.0.1:{port}", busy.Message);

        // The first host must be fully disposed before the next start, or the port would still be
        // taken.
        await first.DisposeAsync();
        await using var second = await PromoHost.StartAsync(new PromoServerOptions { DataFolder = _folder, Port = port });
        Assert.Equal(port, second.BaseAddress.Port);
    }

    [Fact]
    public async Task TheServersOwnCommandServesUntilItIsStopped()
    {
        using var refused = Run("--port", "nope");
        Assert.True(refused.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.Equal(2, refused.ExitCode);
        Assert.Equal("promo server: --port needs a port number from 0 to 65535, not \"nope\"", refused.StandardError.ReadToEnd().Trim());

        // Port 0 lets the system pick a free port, so the address is known only from the line the
        // server prints.
        using var server = Run("--port", "0", "--data-dir", _folder);
        var line = await server.StandardOutput.ReadLineAsync() ?? "";
        output.WriteLine(line);
        var address = System.Text.RegularExpressions.Regex.Match(line, @"listening on (\S+),").Groups[1].Value;
        using (var client = new HttpClient { BaseAddress = new Uri(address) })
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("api/zr/data/analysis/areaInfo/appInfo")).StatusCode);
        // TERM lets the server shut down in order and print its last line; Process.Kill would end
        // it at once.
        using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString()])) await kill.WaitForExitAsync();

        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server did not stop");
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("promo server: stopped", await server.StandardOutput.ReadToEndAsync());
        Assert.True(File.Exists(Path.Combine(_folder, "promo-server.json")));
        Assert.True(IsFree(new Uri(address).Port));
    }

    private static Process Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pellivar.PromoServer.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// A port still in use shows as a SocketException from Start, which fails the calling test.
    /// </summary>
    private static bool IsFree(int port)
    {
        using var probe = new TcpListener(IPAddress.Loopback, port);
        probe.Start();
        return true;
    }
}
