/*
 * Checks that AdjustManager turns a known event name into one trackEvent call with that name's
 * token, and sends nothing for any other name. Expected tokens are read from the AttributionTokens
 * settings rather than written here, so changing a token needs no change in the tests. What was
 * sent is read back from SdkEventLog, which the constructor opens for each case.
 */
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Game.Analytics;
using Pellivar.Platform.Attribution;
using Pellivar.Platform.EventLog;

namespace Pellivar.Game.Tests.Analytics;

public sealed class AdjustManagerTests : EngineTest
{
    private static AttributionTokens Tokens => Resources.Require<AttributionTokens>(AttributionTokens.ResourcePath);

    public AdjustManagerTests() => SdkEventLog.Open(null);

    private static string[] Tracked() => SdkEventLog.EntriesOf(AttributionSdk.SdkName, "trackEvent").Select(e => e.Arg("eventToken")!).ToArray();

    /// <summary>
    /// A null token means that nothing may be sent. Those rows are near misses in letter case or
    /// with a trailing space, and the empty name, so matching has to be exact.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "Ad_click", Tokens.adClick },
        { "Ad_complete", Tokens.adComplete },
        { "Ad_show", Tokens.adShow },
        { "Install", Tokens.install },
        { "Level_up", Tokens.levelUp },
        { "Login", Tokens.login },
        { "login", null },
        { "LOGIN", null },
        { "Login ", null },
        { "Level_Up", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void AKnownNameTracksItsTokenAndAnyOtherNameOrLetterCaseSendsNothing(string name, string? token)
    {
        var before = LogLines.Lines.Count;

        AdjustManager.Instance.SendEvent(name);

        Assert.Equal(token is null ? [] : [token], Tracked());
        // An unknown name is ignored silently: neither outcome may add a log line.
        Assert.Equal(before, LogLines.Lines.Count);
    }

    [Fact]
    public void TheTokensInTheSettingsAreSixDistinctLowerCaseLettersOrDigits()
    {
        var all = Tokens.Pairs().Select(p => p.Token).ToArray();
        Assert.Equal(6, all.Distinct().Count());
        Assert.All(all, t => Assert.Matches("^[a-z0-9]{6}$", t));
    }

    [Fact]
    public void TheFirstUseCreatesTheManagerOnceAndAPlacedOneWorksWithoutBeingHandedOut()
    {
        // Placed before the first use of Instance, which must still create its own object instead
        // of adopting this one.
        var placed = new GameObject("Placed").AddComponent<AdjustManager>();

        var first = AdjustManager.Instance;
        Assert.Equal("AdjustManager", first.gameObject.name);
        Assert.NotSame(placed, first);
        Assert.Same(first, AdjustManager.Instance);
        Assert.Single(GameObject.FindObjectsOfType<AdjustManager>(), m => m.gameObject.name == "AdjustManager");

        placed.SendEvent("Level_up");
        Assert.Equal([Tokens.levelUp], Tracked());
    }

    [Fact]
    public void MissingTokenSettingsAreAnErrorAndNoEventIsSent()
    {
        var assets = Directory.CreateTempSubdirectory("pellivar-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.FullName, "Resources", "Config"));
            // The JSON breaks off after levelUp, so the file exists but cannot be parsed. The
            // asset root is switched before the manager is first used, so that it reads this file.
            File.WriteAllText(Path.Combine(assets.FullName, "Resources", "Config", "AttributionTokens.json"), "{\"login\": \"\", \"levelUp\": ");
            AssetRoot.Set(assets.FullName);

            AdjustManager.Instance.SendEvent("Login");

            Assert.Empty(Tracked());
            Assert.Contains(LogLines.Messages(LogLevel.Error), m => m.StartsWith("attribution: cannot read the token settings", StringComparison.Ordinal));
        }
        finally
        {
            assets.Delete(recursive: true);
        }
    }
}
