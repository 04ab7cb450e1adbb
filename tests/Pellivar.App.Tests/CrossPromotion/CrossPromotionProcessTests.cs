using Pellivar.App.Tests.Hosting;
using Xunit.Abstractions;

namespace Pellivar.App.Tests.CrossPromotion;

/// <summary>
/// The executable, headless, in its own process: by default it starts the embedded server, the
/// core applies the area answer and the server stops at the end; pointed at a port where nothing
/// listens it logs the failed attempt and plays its frames to the end all the same.
/// </summary>
public sealed class CrossPromotionProcessTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pellivar-cp-process-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AHeadlessRunAppliesTheEmbeddedServersAreaAnswerAndStopsTheServer()
    {
        var log = Run("embedded", "--headless", "--frames", "600");

        Assert.Matches(@"cross-promotion: area answer from http://127\.0\.0\.1:\d+/: report domain ""http://127\.0\.0\.1:\d+"", CanShow True, CanReport True", log);
        Assert.Contains("cross-promotion: embedded server stopped", log);
        Assert.True(File.Exists(Path.Combine(_folder, "embedded", "promo-server.json")));
    }

    [Fact]
    public void AHeadlessRunAgainstAServerThatIsNotThereLogsTheFailureAndPlaysOn()
    {
        // Frames to spare: the refusal comes back over a real socket while the frames run as fast as they can.
        var log = Run("refused", "--headless", "--frames", "1800", "--cp-server", "http://127.0.0.1:9");

        Assert.Contains("[HttpManager] 请求失败，准备重试: areaInfo/appInfo, 错误: 未收到响应", log);
        Assert.DoesNotContain("cross-promotion: area answer", log);
        Assert.False(File.Exists(Path.Combine(_folder, "refused", "promo-server.json")));
    }

    private string Run(string name, params string[] args)
    {
        var data = Path.Combine(_folder, name);
        GameProcess.Run(output, name, TimeSpan.FromMinutes(2), ["--data-dir", data, .. args]);
        return File.ReadAllText(Path.Combine(data, "pellivar.log"));
    }
}
