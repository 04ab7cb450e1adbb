using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pellivar.PromoServer.Api;
using Pellivar.PromoServer.Data;
using Pellivar.PromoServer.Icons;
using Pellivar.PromoServer.Reports;

namespace Pellivar.PromoServer.Hosting;

/// <summary>
/// The cross-promotion server on Kestrel, listening on 127.0.0.1 only. Built from nothing but its
/// options: no configuration files, environment variables or log providers are read, so the host
/// process's settings cannot change what it serves or where.
/// </summary>
public sealed class PromoHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PromoHost(WebApplication app, Uri baseAddress, string dataFolder)
    {
        _app = app;
        BaseAddress = baseAddress;
        DataFolder = dataFolder;
    }

    /// <summary>The server's root, such as http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Reads (or creates) the data file, draws the icons and starts listening. Throws
    /// <see cref="PromoServerException"/> when the data file or the port cannot be used.
    /// </summary>
    public static async Task<PromoHost> StartAsync(PromoServerOptions options, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);
        var folder = Path.GetFullPath(options.DataFolder);
        PromoCatalog catalog;
        try
        {
            Directory.CreateDirectory(folder);
            catalog = PromoDataFile.LoadOrCreate(folder);
        }
        catch (Exception e) when (e is PromoDataException or IOException or UnauthorizedAccessException)
        {
            throw new PromoServerException(e.Message, e);
        }
        var api = new PromoApi(catalog, new IconSet(catalog), new ReportLog(folder, options.Clock));
        var app = Build(options.Port, folder, api);
        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw new PromoServerException($"cannot listen on 127.0.0.1:{options.Port}: {e.Message}", e);
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new PromoHost(app, new Uri(address.TrimEnd('/') + "/"), folder);
    }

    private static WebApplication Build(int port, string folder, PromoApi api)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = folder });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = ReportRequest.MaxBodyBytes;
            kestrel.Limits.MaxRequestLineSize = 4096;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        app.UseRouting();
        api.Map(app);
        return app;
    }

    /// <summary>Stops listening, lets requests in progress finish for up to two seconds, and releases the port.</summary>
    public async ValueTask DisposeAsync()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(grace.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
