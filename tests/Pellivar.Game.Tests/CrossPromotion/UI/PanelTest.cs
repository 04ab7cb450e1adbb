using System.Diagnostics;
using System.Text.Json.Nodes;
using CrossPromotion.Core;
using CrossPromotion.Network;
using CrossPromotion.UI;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Platform;
using Pellivar.PromoServer.Hosting;
using Pellivar.PromoServer.Reports;

namespace Pellivar.Game.Tests.CrossPromotion.UI;

/// <summary>
/// A fresh engine with the simulated device and store, the game's own panel templates, and the
/// promotion server on 127.0.0.1 serving a catalog of the test's choosing (the shipped one by
/// default). The cross-promotion canvas of the level scenes stands in the scene, its area answer in.
/// </summary>
public abstract class PanelTest : EngineTest
{
    private readonly DirectoryInfo _device = Directory.CreateTempSubdirectory("pellivar-panels-device-");
    private readonly DirectoryInfo _server = Directory.CreateTempSubdirectory("pellivar-panels-server-");
    private PromoHost? _host;
    private SynchronizationContext? _runnerContext;

    /// <summary>URLs the game asked to open, in order; store links reach the simulated store, nothing reaches a browser.</summary>
    protected readonly List<string> Opened = [];

    protected PanelTest() => Time.fixedDeltaTime = 0.25f;

    /// <summary>Starts the server on <paramref name="catalog"/> (none: the shipped one), then the canvas, and waits for the area answer.</summary>
    protected UIManager Start(JsonObject? catalog = null)
    {
        // The panels' fire-and-forget operations belong to the engine's frame queue; the test
        // runner's own context would wait at the end of the test for those still waiting on it.
        _runnerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Context);
        if (catalog is not null) File.WriteAllText(Path.Combine(_server.FullName, "promo-server.json"), catalog.ToJsonString());
        // Started off the main thread: its continuations must not wait for the engine's frame queue.
        var folder = _server.FullName;
        _host = Task.Run(() => PromoHost.StartAsync(new PromoServerOptions { DataFolder = folder })).GetAwaiter().GetResult();
        PlatformServices.Install(new PlatformOptions { DataFolder = _device.FullName });
        var opener = PlatformServices.UrlOpener!;
        Application.UrlOpener = url =>
        {
            Opened.Add(url);
            if (url.StartsWith("market://", StringComparison.Ordinal)) opener.Open(url);
        };
        Resources.Load<NetworkConfig>(NetworkConfig.ResourcePath)!.UseServer(_host.BaseAddress.ToString());
        var core = CrossPromotionCore.Instance;
        var canvas = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/CrossPromotionCanvas")!);
        var manager = canvas.GetComponent<UIManager>()!;
        FramesUntil(() => core.ReportDomain.Length > 0);
        Frames(1);
        return manager;
    }

    /// <summary>A catalog whose area is <paramref name="areaStatus"/> and whose games are <paramref name="games"/>.</summary>
    protected static JsonObject Catalog(int areaStatus, params JsonObject[] games) => new()
    {
        ["areaStatus"] = areaStatus,
        ["apiHost"] = "",
        ["appInfoList"] = new JsonArray(new JsonObject { ["id"] = 1, ["appName"] = "Pellivar 3D", ["appStatus"] = false, ["pkgName"] = Application.identifier }),
        ["entryIcon"] = new JsonObject { ["color"] = "#F2A93B", ["shape"] = "grid" },
        ["games"] = new JsonArray([.. games]),
    };

    /// <summary>A promoted game "com.test.{id}" shown in every style unless <paramref name="styles"/> say otherwise.</summary>
    protected static JsonObject Game(string id, bool reward, string url = "", params string[] styles) => new()
    {
        ["id"] = id,
        ["gameName"] = id,
        ["gamePkgName"] = "com.test." + id,
        ["gameUrl"] = url,
        ["recommendStatus"] = reward,
        ["styles"] = new JsonArray([.. (styles.Length > 0 ? styles : ["FLOAT", "SIDEBAR", "BANNER"]).Select(s => (JsonNode)JsonValue.Create(s))]),
        ["icon"] = new JsonObject { ["color"] = "#3FA7F5", ["shape"] = "circle" },
    };

    /// <summary>The reports the server stored, as "report package" in arrival order.</summary>
    protected string[] Reports()
    {
        var path = Path.Combine(_server.FullName, ReportLog.FileName);
        if (!File.Exists(path)) return [];
        return [.. File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!).Select(n => $"{n["report"]} {n["gamePkgName"]}")];
    }

    /// <summary>Opens a list panel and waits until its tiles stand with the icons the server sent.</summary>
    protected static T OpenList<T>(UIManager manager, UIPanelName name) where T : BaseShowPanel
    {
        var panel = (T)manager.OpenPanel(name, false)!;
        FramesUntil(() => panel.GameItems.Count > 0 && panel.GameItems.All(t => HasServerIcon(t.GetComponent<GameItem>()!)));
        return panel;
    }

    // The template's icon is a drawn rounded square; the downloaded one replaces it before the gift mark is set.
    private static bool HasServerIcon(GameItem tile) => tile.gameIcon!.sprite?.name.StartsWith("rounded", StringComparison.Ordinal) == false;

    protected static T? OpenPanelOf<T>(UIManager manager) where T : UIItem =>
        manager.displayPanelList.Where(EngineObject.IsAlive).Select(p => p.GetComponent<T>()).LastOrDefault(p => p is not null);

    protected static void Click(Pellivar.Engine.UI.Button? button) => button!.onClick.Invoke();

    protected IEnumerable<string> Info => LogLines.Messages(LogLevel.Info);

    public override void Dispose()
    {
        base.Dispose();
        // The next test on this thread must not post to this test's engine.
        SynchronizationContext.SetSynchronizationContext(_runnerContext);
        if (_host is { } host) Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _device.Delete(recursive: true);
        _server.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }
}
