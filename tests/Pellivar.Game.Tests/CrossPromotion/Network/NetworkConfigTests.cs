/*
 * Loads NetworkConfig from short JSON texts and checks the addresses, switches, validation and
 * defaults that result. Load writes the text as the resource file in a temporary folder, makes
 * that folder the asset root and reads the file back through Resources, so the JSON mapping is
 * tested as well. Members that a text leaves out keep their default values, which lets each test
 * name only the settings it is about.
 */
using CrossPromotion.Network;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Logging;

namespace Pellivar.Game.Tests.CrossPromotion.Network;

public sealed class NetworkConfigTests : EngineTest
{
    /// <summary>
    /// xUnit creates an instance per test, so each test writes its settings file into a folder of
    /// its own.
    /// </summary>
    private readonly DirectoryInfo _assets = Directory.CreateTempSubdirectory("pellivar-netcfg-");

    private NetworkConfig Load(string json)
    {
        var folder = Path.Combine(_assets.FullName, "Resources", "Config");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "NetworkConfig.json"), json);
        // The root must be set before Require, which looks up the resource beneath it.
        AssetRoot.Set(_assets.FullName);
        return Resources.Require<NetworkConfig>(NetworkConfig.ResourcePath);
    }

    /// <summary>
    /// A missing or null baseUrl falls back to _baseUrl, but an empty string counts as a value and
    /// replaces it.
    /// </summary>
    [Theory]
    [InlineData("{}", "https://own/", "https://own/api/zr/data/analysis")]
    [InlineData("{\"baseUrl\": null}", "https://own/", "https://own/api/zr/data/analysis")]
    [InlineData("{\"baseUrl\": \"\"}", "", "api/zr/data/analysis")]
    [InlineData("{\"baseUrl\": \"http://dev:5080//\"}", "http://dev:5080//", "http://dev:5080/api/zr/data/analysis")]
    public void TheSelectedEnvironmentOverridesTheBaseUrlWhenItHasOne(string environment, string baseUrl, string apiBasePath)
    {
        var config = Load($"{{\"_baseUrl\": \"https://own/\", \"_environment\": \"Testing\", \"_testingConfig\": {environment}}}");

        Assert.Equal(baseUrl, config.BaseUrl);
        Assert.Equal(apiBasePath, config.GetApiBasePath());
    }

    /// <summary>
    /// An entry of slashes only, or none at all, trims to nothing, and then no slash is left at the
    /// end of the base either.
    /// </summary>
    [Theory]
    [InlineData("/", "https://own")]
    [InlineData("", "https://own")]
    [InlineData("//v2/api//", "https://own/v2/api")]
    public void TheEntryPathIsTrimmedToOneSlashAtTheJoint(string entry, string expected)
    {
        var config = Load($"{{\"_baseUrl\": \"https://own/\", \"_apiEntryUrl\": \"{entry}\"}}");

        Assert.Equal(expected, config.GetApiBasePath());
    }

    [Fact]
    public void TheMasterSwitchTurnsBothCachesOffAndThePrintoutSaysSo()
    {
        // Only the master switch is turned off. The two cache properties below combine it with
        // their own switches, and the printout shows the combined values.
        var config = Load("{\"_enableCache\": false, \"_environment\": \"Development\", \"_developmentConfig\": {\"baseUrl\": \"http://dev/\"}}");

        config.PrintConfigInfo();

        Assert.False(config.EnableApiResponseCache);
        Assert.False(config.EnableImageResourceCache);
        // One log record is one line: the printout's line breaks reach the log escaped.
        Assert.Equal(LogText.Escape(string.Join("\n", "=== NetworkConfig 配置信息 ===", "环境: Development", "基础URL: http://dev/", "API入口: /api/zr/data/analysis/",
            "完整API路径: http://dev/api/zr/data/analysis", "资源BaseUrl: https://cdn.example.com/", "请求超时: 30s", "重试次数: 3", "缓存总开关: False",
            "API响应缓存: False", "图片资源缓存: False", "调试日志: True")), LogLines.Lines.Last().Message);
    }

    /// <summary>
    /// Each text spoils one setting, so the message can come only from that check. The last case
    /// passes because validation reads _baseUrl and not an environment's address; on success the
    /// error is empty text.
    /// </summary>
    [Theory]
    [InlineData("{\"_baseUrl\": \"\"}", false, "基础URL不能为空")]
    [InlineData("{\"_baseUrl\": null}", false, "基础URL不能为空")]
    [InlineData("{\"_baseUrl\": \"no scheme\"}", false, "基础URL格式无效")]
    [InlineData("{\"_requestTimeoutSeconds\": 0}", false, "请求超时时间必须大于0")]
    [InlineData("{\"_maxRetryCount\": -1}", false, "重试次数不能为负数")]
    [InlineData("{\"_productionConfig\": {\"baseUrl\": \"\"}}", true, "")]
    public void ValidationChecksTheOwnBaseUrlTimeOutAndRetries(string json, bool valid, string message)
    {
        var config = Load(json);

        Assert.Equal(valid, config.ValidateConfig(out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void ResetKeepsTheEnvironmentTheEntryPathAndTheEntryCount()
    {
        var config = Load("{\"_environment\": \"Testing\", \"_maxCacheEntries\": 7, \"_apiEntryUrl\": \"/x/\", \"_maxRetryCount\": 9, \"_defaultHeaders\": [{\"key\": \"a\", \"value\": \"b\"}]}");
        // Gives the reset something to undo: the address must return to its default and the retry
        // count must go from 9 to 3, while environment, entry count and entry path stay as loaded.
        config.SetBaseUrl("https://changed/");

        config.ResetToDefaults();

        Assert.Equal((NetworkEnvironment.Testing, 7, "/x/", 3, "https://api.example.com/"), (config.Environment, config.MaxCacheEntries, config.ApiEntryUrl, config.MaxRetryCount, config.BaseUrl));
        Assert.Empty(config.DefaultHeaders);
    }

    [Fact]
    public void UseServerPointsTheEnvironmentInUseAtTheServerForApiAndImages()
    {
        var config = Load("{\"_environment\": \"Development\"}");

        // Both addresses are replaced, so API calls and images go to the same server.
        config.UseServer("http://127.0.0.1:41234/");

        Assert.Equal("http://127.0.0.1:41234/", config.BaseUrl);
        Assert.Equal("http://127.0.0.1:41234/", config.ResourceBaseUrl);
        // Switching away brings the default address back, so UseServer changed only the
        // environment that was selected at the time.
        config.SetEnvironment(NetworkEnvironment.Production);
        Assert.Equal("https://api.example.com/", config.BaseUrl);
    }

    [Fact]
    public void TheShippedSettingsPointTheDevelopmentEnvironmentAtALoopbackServer()
    {
        // Uses the real asset folder instead of the temporary one, since the shipped file is what
        // is being checked.
        AssetRoot.Set(AssetRoot.Find(Environment.GetEnvironmentVariable, AppContext.BaseDirectory));
        var config = Resources.Require<NetworkConfig>(NetworkConfig.ResourcePath);

        Assert.Equal(NetworkEnvironment.Development, config.Environment);
        // Compares only up to the colon, so the port can change without breaking the test.
        Assert.StartsWith("http://127.0.0.1:", config.BaseUrl, StringComparison.Ordinal);
        Assert.True(config.ValidateConfig(out _));
    }

    [Fact]
    public void HeaderPairsPrintAsNameColonValue() => Assert.Equal("a: b", new HeaderPair("a", "b").ToString());

    public override void Dispose()
    {
        base.Dispose();
        _assets.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }
}
