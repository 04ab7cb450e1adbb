/*
 * Runs CrossPromotionHosting inside the test's own engine and judges it by the core's flags, the
 * log and the files left in a temporary folder. StartWith starts the hosting and the core;
 * FramesUntil and Await then step frames until the network answers have been handled on this
 * thread. A test that needs particular server data writes promo-server.json before the start,
 * since the embedded server reads it then. Engine, log sinks and settings are static, so each test
 * sets them up and tears them down.
 */
using System.Diagnostics;
using System.Net.Sockets;
using CrossPromotion.Core;
using CrossPromotion.Network;
using Pellivar.App.Hosting;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace Pellivar.App.Tests.CrossPromotion;

/// <summary>
/// The launcher's cross-promotion choice, with the real library against the real embedded server
/// on 127.0.0.1: the flags from the area answer, a list with icons that decode, a click report
/// written to promo-reports.jsonl; another server named; none at all; a broken data file. The
/// tests stay synchronous: the engine's context on this thread only resumes awaits inside frames.
/// </summary>
public sealed class CrossPromotionHostingTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-cp-hosting-").FullName;
    /// <summary>
    /// Kept in a field so that Dispose stops the server even when an assertion fails midway.
    /// </summary>
    private CrossPromotionHosting? _hosting;

    public CrossPromotionHostingTests()
    {
        // StartWith takes its synchronisation context from the engine, so the engine has to be
        // initialised first.
        EngineLoop.Initialize(new ManualClock());
        Log.SetSinks(_log);
    }

    /// <summary>
    /// Besides feeding the server, this file shows whether one was started: the first test finds it
    /// created, while runs with another server or none must not leave it behind.
    /// </summary>
    private string DataFile => Path.Combine(_folder, "promo-server.json");

    private string ReportsFile => Path.Combine(_folder, "promo-reports.jsonl");

    public void Dispose()
    {
        // The order matters: first the engine, so no more frames run, then the server that writes
        // into the folder, and the folder last.
        EngineLoop.Shutdown();
        _hosting?.Dispose();
        // The settings were pointed at this test's server; the next user loads them afresh.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheCoreTakesItsFlagsFromTheEmbeddedServerAndAClickLandsInTheReportLog()
    {
        var core = StartWith(new LaunchOptions());
        Assert.NotNull(core);
        Assert.Equal("127.0.0.1", _hosting!.Server!.Host);
        Assert.True(File.Exists(DataFile));

        // The area answer arrives over a socket some frames after the start, so the flags may be
        // read only after this wait.
        FramesUntil(() => core.CanShow);
        Assert.True(core.CanReport);
        // A Uri prints its root with a closing slash, while the core keeps the domain without one.
        Assert.Equal(_hosting.Server.ToString().TrimEnd('/'), core.ReportDomain);
        Assert.Contains(_log.Messages(LogLevel.Info), m => m.StartsWith("cross-promotion: area answer from", StringComparison.Ordinal));

        var list = Await(HttpHandler.Instance.GetCurrentDisplayAppList(CrossPromotionShowType.BANNER));
        Assert.Contains(list, g => g.gamePkgName == "com.pellivar.jellylanes" && g.recommendStatus);
        var icon = Await(HttpHandler.Instance.GetGameIcon());
        Assert.Equal((128, 128), (icon!.width, icon.height));

        Assert.True(Await(HttpHandler.Instance.ClickGame("com.pellivar.jellylanes")));
        // Exactly one line is expected, so a click reported twice fails here as well.
        var line = Assert.Single(File.ReadAllLines(ReportsFile));
        Assert.Contains($"\"report\":\"gameClick\",\"gamePkgName\":\"com.pellivar.jellylanes\",\"uid\":\"{core.Uid}\"", line);
    }

    [Fact]
    public void AnAreaThatMayNotBeReportedSendsNoReport()
    {
        // This data still lets promotions be shown but not reported, which proves that the two
        // flags are set independently.
        File.WriteAllText(DataFile, """{"areaStatus": 1, "appInfoList": [{"id": 1, "appName": "Pellivar 3D", "pkgName": "com.pellivar.ballgame"}]}""");
        var core = StartWith(new LaunchOptions())!;

        FramesUntil(() => core.CanShow);
        Assert.False(core.CanReport);
        // The refused click gives false instead of throwing, and the report file is never even
        // created.
        Assert.False(Await(HttpHandler.Instance.ClickGame("com.pellivar.jellylanes")));
        Assert.False(File.Exists(ReportsFile));
    }

    [Fact]
    public void ANamedServerIsUsedAndNoneIsStarted()
    {
        var core = StartWith(new LaunchOptions { CrossPromotionServer = new Uri("http://127.0.0.1:9/") })!;

        Assert.Equal("http://127.0.0.1:9/", _hosting!.Server!.ToString());
        // The logged warning about the failed request is the sign that the first attempt is over;
        // checking the flags earlier would prove nothing. The text has to match the library's
        // message character for character.
        FramesUntil(() => _log.Messages(LogLevel.Warning).Any(m => m.StartsWith("[HttpManager] 请求失败，准备重试: areaInfo/appInfo", StringComparison.Ordinal)));
        Assert.False(core.CanShow);
        Assert.False(core.CanReport);
        Assert.Equal("", core.ReportDomain);
        Assert.False(File.Exists(DataFile));
    }

    [Fact]
    public void WithoutCrossPromotionNoServerRunsAndNoCoreIsMade()
    {
        // StartWith calls StartCore here too, so this also covers that call when there is nothing
        // to start.
        Assert.Null(StartWith(new LaunchOptions { NoCrossPromotion = true }));

        Assert.Null(_hosting!.Server);
        Assert.Null(GameObject.FindObjectOfType<CrossPromotionCore>());
        Assert.Equal("", Resources.Load<NetworkConfig>(NetworkConfig.ResourcePath)!.BaseUrl);
        Assert.False(File.Exists(DataFile));
    }

    [Fact]
    public void ABrokenDataFileIsReportedAndTheGamePlaysOnWithoutAServer()
    {
        // JSON cut off after the colon, so parsing must fail.
        File.WriteAllText(DataFile, "{ \"areaStatus\": ");

        Assert.Null(StartWith(new LaunchOptions()));

        Assert.Null(_hosting!.Server);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith("cross-promotion: the embedded server cannot start, playing without it: ", StringComparison.Ordinal) && m.Contains(DataFile));
        // The broken file has to survive unchanged; overwriting it with defaults would lose what
        // its owner wrote.
        Assert.Equal("{ \"areaStatus\": ", File.ReadAllText(DataFile));
        EngineLoop.Run(3, HeadlessHost.FrameTime);
    }

    [Fact]
    public void DisposingStopsTheEmbeddedServerAndFreesItsPort()
    {
        _hosting = CrossPromotionHosting.Start(new LaunchOptions(), _folder);
        // The port has to be read while the server still exists.
        var port = _hosting.Server!.Port;

        _hosting.Dispose();
        // Cleared so that Dispose does not dispose the hosting a second time.
        _hosting = null;

        // Binding is the check itself: Start throws a SocketException, and so fails the test, if
        // the port is still taken.
        using var probe = new TcpListener(System.Net.IPAddress.Loopback, port);
        probe.Start();
    }

    private CrossPromotionCore? StartWith(LaunchOptions options)
    {
        // xunit gives the test method a context of its own; the library's awaits must resume in the frames.
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Context);
        // Start and StartCore come after the context is set, because an await captures the context
        // current at that moment. The result is null when no core was made.
        _hosting = CrossPromotionHosting.Start(options, _folder);
        _hosting.StartCore();
        return GameObject.FindObjectOfType<CrossPromotionCore>();
    }

    // Steps frames until the condition holds; the answers come over real sockets, so the bound is real time.
    private static void FramesUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds runs no frame.
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the condition did not come true within 20 s");
            EngineLoop.Step(HeadlessHost.FrameTime);
        }
    }

    private static T Await<T>(Task<T> task)
    {
        // Blocking on Result straight away would hang, as the continuations run only inside frames
        // on this very thread. Once the task is complete Result returns at once, or throws an
        // AggregateException if it failed.
        FramesUntil(() => task.IsCompleted);
        return task.Result;
    }
}
