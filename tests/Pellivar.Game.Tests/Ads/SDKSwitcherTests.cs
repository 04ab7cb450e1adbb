/*
 * Checks when SDKSwitcher logs the remote A/B identifiers: at once when a configuration is
 * delivered, and again after a one-second wait that begins with the component. Each case adds the
 * component, steps frames to move time on and reads the log, after the constructor has set up
 * GameAnalyticsSdk.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Game.Ads;
using Pellivar.Platform;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Tests.Ads;

public sealed class SDKSwitcherTests : EngineTest
{
    public SDKSwitcherTests()
    {
        GameAnalyticsSdk.Configure(new PlatformOptions());
        GameAnalyticsSdk.Initialize();
    }

    private string[] AbLines() => LogLines.Messages(LogLevel.Info).Where(m => m.Contains("abTesting", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AnUpdateBeforeTheOneSecondWaitIsLoggedFirstAndTheWaitedReadingAfterIt()
    {
        var switcher = new GameObject("SDKSwitcher").AddComponent<SDKSwitcher>();
        Frames(30);
        GameAnalyticsSdk.Deliver(new RemoteConfig { AbTestingId = "exp-7", AbTestingVariantId = "variant_b" });
        Frames(1);
        Assert.Equal([" Remote abTestingId exp-7", "Remote abTestingVariantId variant_b"], AbLines());

        // 30 + 1 + 28 makes 59 frames, just short of the second, so nothing new is logged; two
        // more frames pass it.
        Frames(28);
        Assert.Equal(2, AbLines().Length);
        Frames(2);

        // The leading space belongs to the line logged on the update, and the prefix Remote tells
        // that pair from the waited one.
        Assert.Equal([" Remote abTestingId exp-7", "Remote abTestingVariantId variant_b", "abTestingId exp-7", "abTestingVariantId variant_b"], AbLines());
        Assert.Equal(("exp-7", "variant_b"), (switcher.abTestingId, switcher.abTestingVariantId));
        Assert.Equal(-1, switcher.gameObject.Scene!.buildIndex);
    }

    [Fact]
    public void WithNoRemoteConfigurationTheSwitchStillLogsEmptyIdentifiersAfterOneSecond()
    {
        new GameObject("SDKSwitcher").AddComponent<SDKSwitcher>();
        Frames(61);

        Assert.Equal(["abTestingId ", "abTestingVariantId "], AbLines());
    }

    [Fact]
    public void TheReadinessRoutineWaitsForTheRemoteConfiguration()
    {
        var switcher = new GameObject("SDKSwitcher").AddComponent<SDKSwitcher>();
        switcher.StartCoroutine(switcher.CheckRemoteConfigsReady());
        Frames(3);
        GameAnalyticsSdk.Deliver(new RemoteConfig { AbTestingId = "exp-7", AbTestingVariantId = "variant_a" });
        Frames(2);

        var lines = LogLines.Messages(LogLevel.Info).Where(m => m.StartsWith("RemoteConfigsReady", StringComparison.Ordinal)).ToArray();
        // Two lines report the identifiers, so a third proves that the routine waited at least
        // once; without this, Assert.All below could pass on an empty range.
        Assert.True(lines.Length >= 3);
        Assert.All(lines[..^2], l => Assert.Equal("RemoteConfigsReady aabTestingId: IsNot RemoteConfigsReady", l));
        Assert.Equal(["RemoteConfigsReady abTestingId: exp-7", "RemoteConfigsReady abTestingVariantId: variant_a"], lines[^2..]);
    }
}
