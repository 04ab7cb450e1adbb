using CrossPromotion.Core;
using CrossPromotion.Network;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Logging;
using Pellivar.PromoServer.Hosting;

namespace Pellivar.App.Hosting;

/// <summary>
/// The cross-promotion server of a run. By default the embedded promo server, started in the data
/// folder on a free loopback port before the boot scene loads; with --cp-server the server named
/// there, with none started; with --no-cp none at all. Main thread; disposing stops the embedded
/// server.
/// </summary>
public sealed class CrossPromotionHosting : IDisposable
{
    private readonly PromoHost? _embedded;

    private CrossPromotionHosting(Uri? server, PromoHost? embedded)
    {
        Server = server;
        _embedded = embedded;
    }

    /// <summary>The server the library talks to, or none when the run has none.</summary>
    public Uri? Server { get; }

    /// <summary>Chooses the server for the options and starts the embedded one if it is the choice.</summary>
    public static CrossPromotionHosting Start(LaunchOptions options, string dataFolder)
    {
        if (options.NoCrossPromotion)
        {
            Log.Info("cross-promotion: off (--no-cp)");
            return new CrossPromotionHosting(null, null);
        }
        if (options.CrossPromotionServer is { } named)
        {
            Log.Info($"cross-promotion: server {named}");
            return new CrossPromotionHosting(named, null);
        }
        try
        {
            // Started off the main thread: its synchronization context only runs inside frames.
            var host = Task.Run(() => PromoHost.StartAsync(new PromoServerOptions { DataFolder = dataFolder })).GetAwaiter().GetResult();
            Log.Info($"cross-promotion: embedded server at {host.BaseAddress}");
            return new CrossPromotionHosting(host.BaseAddress, host);
        }
        catch (PromoServerException e)
        {
            // The game never depends on cross-promotion: it plays on without it.
            Log.Error($"cross-promotion: the embedded server cannot start, playing without it: {e.Message}");
            return new CrossPromotionHosting(null, null);
        }
    }

    /// <summary>
    /// Main thread, with the engine running: points the network settings at the server and
    /// creates the core, whose start asks for the area. Without a server the settings point
    /// nowhere, so nothing that asks later reaches a server by chance, and no core is made.
    /// </summary>
    public void StartCore()
    {
        var settings = LoadSettings();
        settings?.UseServer(Server?.ToString() ?? "");
        if (Server is null || settings is null) return;
        var core = CrossPromotionCore.Instance;
        core.AreaInfoApplied += () => Log.Info(
            $"cross-promotion: area answer from {Server}: report domain \"{core.ReportDomain}\", CanShow {core.CanShow}, CanReport {core.CanReport}");
    }

    private static NetworkConfig? LoadSettings()
    {
        try
        {
            return Resources.Load<NetworkConfig>(NetworkConfig.ResourcePath);
        }
        catch (AssetException e)
        {
            Log.Error($"cross-promotion: playing without it: {e.Message}");
            return null;
        }
    }

    /// <summary>Stops the embedded server, letting requests in progress finish for a moment.</summary>
    public void Dispose()
    {
        if (_embedded is null) return;
        Task.Run(() => _embedded.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        Log.Info("cross-promotion: embedded server stopped");
    }
}
