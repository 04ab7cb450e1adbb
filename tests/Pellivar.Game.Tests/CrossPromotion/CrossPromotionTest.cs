using System.Diagnostics;
using System.Text.Json.Nodes;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Platform;
using Pellivar.Platform.Device;

namespace Pellivar.Game.Tests.CrossPromotion;

/// <summary>
/// A fresh engine with the simulated device, a scripted server on 127.0.0.1 and network settings
/// of the test's own in a temporary assets folder (pointing at the server, with short retry waits).
/// The engine's main-thread context is current only while the test runs engine code (frames and
/// the calls given to <see cref="OnMain{T}"/> and <see cref="Await{T}"/>): between tests and
/// around the test method the runner's own awaits would otherwise post to a context no frame drains.
/// </summary>
public abstract class CrossPromotionTest : EngineTest
{
    protected readonly ScriptedServer Server = new();
    private readonly DirectoryInfo _assets = Directory.CreateTempSubdirectory("pellivar-cp-assets-");
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("pellivar-cp-data-");

    protected CrossPromotionTest()
    {
        AndroidDevice.Install(new PlatformOptions { DataFolder = _data.FullName });
        UseConfig();
        SynchronizationContext.SetSynchronizationContext(null);
    }

    protected const string AreaPath = "/api/zr/data/analysis/areaInfo/appInfo";

    protected static InstalledPackages Packages => AndroidDevice.Packages!;

    /// <summary>One entry of the area answer's app list.</summary>
    protected static string App(string package, bool appStatus) =>
        $"{{\"id\":1,\"appName\":\"x\",\"appStatus\":{(appStatus ? "true" : "false")},\"pkgName\":\"{package}\"}}";

    /// <summary>Scripts the area answer; by default the app's own entry with its switch off.</summary>
    protected void AreaAnswer(string apiHost, int areaStatus = 0, params string[] apps)
    {
        if (apps.Length == 0) apps = [App(Pellivar.Engine.Timing.Application.identifier, false)];
        Server.On(AreaPath, Reply.Json($"{{\"code\":0,\"object\":{{\"apiHost\":\"{apiHost}\",\"areaStatus\":{areaStatus},\"appInfoList\":[{string.Join(",", apps)}]}}}}"));
    }

    /// <summary>Creates the core and steps frames until its area answer has set the flags.</summary>
    protected static global::CrossPromotion.Core.CrossPromotionCore StartedCore()
    {
        var core = global::CrossPromotion.Core.CrossPromotionCore.Instance;
        var applied = false;
        core.AreaInfoApplied += () => applied = true;
        FramesUntil(() => applied);
        return core;
    }

    /// <summary>
    /// Writes the settings the next HttpManager loads: the server as base and resource URL in the
    /// production environment, 20 ms first retry wait, 10 s time-outs (generous, so that a loaded machine running
    /// the tests side by side does not time out a request a test expects to succeed), then <paramref name="overrides"/>.
    /// </summary>
    protected void UseConfig(Action<JsonObject>? overrides = null)
    {
        var config = new JsonObject
        {
            ["_baseUrl"] = Server.BaseUrl,
            ["_resourceBaseUrl"] = Server.BaseUrl,
            ["_requestTimeoutSeconds"] = 10,
            ["_connectTimeoutSeconds"] = 10,
            ["_downloadTimeoutSeconds"] = 10,
            ["_retryDelaySeconds"] = 0.02,
            ["_environment"] = "Production",
        };
        overrides?.Invoke(config);
        var folder = Path.Combine(_assets.FullName, "Resources", "Config");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "NetworkConfig.json"), config.ToJsonString());
        AssetRoot.Set(_assets.FullName);
        Resources.ClearCache();
    }

    /// <summary>Runs <paramref name="work"/> as main-thread code: its awaits resume in the engine's frames.</summary>
    protected static T OnMain<T>(Func<T> work)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Context);
        try { return work(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    protected static new void Frames(int count, float frameTime = Frame) => OnMain(() =>
    {
        EngineTest.Frames(count, frameTime);
        return 0;
    });

    protected static new void FramesUntil(Func<bool> condition, double timeoutSeconds = 20) => OnMain(() =>
    {
        EngineTest.FramesUntil(condition, timeoutSeconds);
        return 0;
    });

    /// <summary>Starts <paramref name="start"/> on the main thread and steps frames until it is done.</summary>
    protected static T Await<T>(Func<Task<T>> start, double timeoutSeconds = 20) => Await(OnMain(start), timeoutSeconds);

    /// <summary>Steps frames until <paramref name="task"/> is done, giving the sockets a millisecond between frames.</summary>
    protected static T Await<T>(Task<T> task, double timeoutSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException($"the task did not finish within {timeoutSeconds} s");
            Frames(1);
            if (!task.IsCompleted) Thread.Sleep(1);
        }
        Frames(1);
        return task.GetAwaiter().GetResult();
    }

    protected IEnumerable<string> Info => LogLines.Messages(Pellivar.Engine.Logging.LogLevel.Info);
    protected IEnumerable<string> Warnings => LogLines.Messages(Pellivar.Engine.Logging.LogLevel.Warning);
    protected IEnumerable<string> Errors => LogLines.Messages(Pellivar.Engine.Logging.LogLevel.Error);

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
        _assets.Delete(recursive: true);
        _data.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }
}
