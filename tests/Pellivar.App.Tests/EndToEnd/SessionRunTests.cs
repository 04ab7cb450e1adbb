using System.Text.Json;
using Pellivar.App.Tests.Hosting;
using Pellivar.Platform.EventLog;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.EndToEnd;

/// <summary>
/// Whole runs of the executable on fresh data folders, as a new user starts them: what a plain run
/// stores and tells the SDKs from boot to quit, and a level played with the mediation back-end live.
/// </summary>
public sealed class SessionRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-session-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static List<SdkEvent> EventLog(string data) =>
        File.ReadLines(Path.Combine(data, SdkEventLog.FileName)).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            return new SdkEvent(root.GetProperty("time").GetDateTimeOffset(), root.GetProperty("sdk").GetString()!, root.GetProperty("call").GetString()!,
                System.Text.Json.Nodes.JsonNode.Parse(root.GetProperty("args").GetRawText())!);
        }).ToList();

    [Fact]
    public void APlainRunMarksTheFirstOpenReportsTheLoginAndOpensAndClosesTheSession()
    {
        var data = Path.Combine(_folder, "plain");
        var run = GameProcess.Run(output, "plain", "--headless", "--frames", "600", "--data-dir", data);

        Assert.Equal(0, run.ExitCode);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(1, settings.RootElement.GetProperty("values").GetProperty("IsFirstOpen").GetProperty("int").GetInt32());
        var events = EventLog(data);
        var login = JsonDocument.Parse(File.ReadAllText(Path.Combine(Engine.Assets.AssetRoot.Path, "Resources", "Config", "AttributionTokens.json")))
            .RootElement.GetProperty("login").GetString();
        Assert.Contains(events, e => e is { Sdk: "attribution", Call: "trackEvent" } && e.Arg("eventToken") == login);

        var bridge = events.Where(e => e.Sdk == "ads-bridge").Select(e => e.Call).ToList();
        Assert.Equal("InitSdkByActivity", bridge[0]);
        Assert.Contains("reqInterstitialAd", bridge);
        Assert.Contains("reqRewardAd", bridge);
        var posts = events.Where(e => e is { Sdk: "game-event", Call: "PostMsg" }).Select(e => e.Arg(0)!.ToString()).ToList();
        Assert.Equal(["10001", "60001"], posts);
        Assert.Equal(("game-event", "CompleteMsg"), (events[^1].Sdk, events[^1].Call));
        Assert.Contains(events.TakeLast(12), e => e.Call == "SetMsgInt" && e.Arg(0)!.ToString() == "allonline_time");
    }

    [Fact]
    public void ALevelPlaysToItsEndWithTheMediationBackEndLive()
    {
        var data = Path.Combine(_folder, "mediation");
        var run = GameProcess.Run(output, "mediation", "--ads", "mediation", "--headless", "--autoplay", "--level", "1", "--data-dir", data, "--frames", "12000");

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(@"^level 1: (won, \d stars?|lost)$", run.LastLine);
        var calls = EventLog(data).Where(e => e.Sdk == "mediation").Select(e => e.Call).ToList();
        Assert.Equal(["setSdkKey", "initializeSdk"], calls.Take(2));
        Assert.Contains("loadInterstitial", calls);
        Assert.Contains("showRewardedAd", calls);
        Assert.DoesNotContain(EventLog(data), e => e.Sdk == "ads-bridge");
    }

    [Fact]
    public void AnUnknownAdBackEndEndsTheRunWithOneLineAndExitCode2()
    {
        var run = GameProcess.Run(output, "bad-ads", "--ads", "max", "--headless", "--data-dir", Path.Combine(_folder, "bad"));

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("pellivar: --ads needs bridge or mediation, not \"max\"", run.Stderr.Trim());
    }
}
