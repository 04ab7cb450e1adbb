using System.Text.Json;
using Pellivar.PromoServer.Api;
using Pellivar.PromoServer.Data;
using Pellivar.PromoServer.Hosting;

namespace Pellivar.PromoServer.Tests;

/// <summary>A promo server on 127.0.0.1 with a free port and a data folder of its own, and a client for it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private RunningServer(PromoHost host, string folder)
    {
        Host = host;
        Folder = folder;
        Client = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public PromoHost Host { get; }
    public string Folder { get; }
    public HttpClient Client { get; }

    public string ReportsPath => Path.Combine(Folder, "promo-reports.jsonl");

    /// <summary>Starts a server on a fresh folder, holding <paramref name="dataFile"/> as promo-server.json when given.</summary>
    public static async Task<RunningServer> StartAsync(string? dataFile = null)
    {
        var folder = Directory.CreateTempSubdirectory("pellivar-promo-").FullName;
        if (dataFile is not null) await File.WriteAllTextAsync(Path.Combine(folder, PromoDataFile.FileName), dataFile);
        return new RunningServer(await PromoHost.StartAsync(new PromoServerOptions { DataFolder = folder }), folder);
    }

    /// <summary>GETs an API path and returns the status and the parsed body.</summary>
    public async Task<(int Status, JsonElement Body)> GetApiAsync(string endpoint)
    {
        using var response = await Client.GetAsync(PromoApi.Root.TrimStart('/') + "/" + endpoint);
        return ((int)response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>POSTs a body to an API path and returns the status and the parsed body.</summary>
    public async Task<(int Status, JsonElement Body)> PostApiAsync(string endpoint, string body)
    {
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var response = await Client.PostAsync(PromoApi.Root.TrimStart('/') + "/" + endpoint, content);
        return ((int)response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    public string[] Reports() => File.Exists(ReportsPath) ? File.ReadAllLines(ReportsPath) : [];

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
