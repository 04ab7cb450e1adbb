/*
 * Exercises the components that tie UI elements to the ad manager: two that enable a reward button
 * when a rewarded advert is ready, and one that sizes the banner strip. A fake manager, created
 * before the buttons, answers the readiness question and counts how often it is asked, so the
 * tests can pin down polling intervals as well as results.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Platform;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Tests.Ads;

public sealed class AdUiHookTests : EngineTest
{
    private readonly ReadyAdsManager _ads;

    public AdUiHookTests()
    {
        GameAnalyticsSdk.Configure(new PlatformOptions());
        _ads = new GameObject("Ads").AddComponent<ReadyAdsManager>();
    }

    private sealed class ReadyAdsManager : BaseAdsManager
    {
        public bool Ready = true;
        public int Checks;

        public override bool RewardedAdsIsReady()
        {
            Checks++;
            return Ready;
        }
    }

    private static Button ButtonWith<T>() where T : MonoBehaviour, new()
    {
        // Kept inactive until both components are attached, so the tested one wakes with its
        // Button already beside it.
        var holder = new GameObject("RewardButton", rect: true);
        holder.SetActive(false);
        var button = holder.AddComponent<Button>();
        holder.AddComponent<T>();
        holder.SetActive(true);
        return button;
    }

    [Fact]
    public void AReadyButtonStaysDisabledForNinetyFramesAndIsCheckedOnEveryNinetyFirst()
    {
        var button = ButtonWith<RewardReady>();

        // Frames 1 to 90 ask nothing and frame 91 asks once. The count then starts over, so the
        // change to not ready shows only on frame 182, giving two checks in all.
        Frames(90);
        Assert.False(button.interactable);
        Assert.Equal(0, _ads.Checks);

        Frames(1);
        Assert.True(button.interactable);
        _ads.Ready = false;
        Frames(90);
        Assert.True(button.interactable);
        Frames(1);
        Assert.False(button.interactable);
        Assert.Equal(2, _ads.Checks);
    }

    [Fact]
    public void TheSelfCheckingButtonChecksAtOnceThenOnlyAfterMoreThanTwoSeconds()
    {
        _ads.Ready = false;
        var button = ButtonWith<RewardedAdsButtonSelfCheck>();
        Frames(1, 0.25f);
        Assert.False(button.interactable);
        Assert.Equal(1, _ads.Checks);

        _ads.Ready = true;
        // Quarter-second frames sum exactly: eight reach 2.0, which is not yet more than two seconds.
        Frames(7, 0.25f);
        Assert.False(button.interactable);
        Frames(1, 0.25f);
        // The ninth frame brings the sum to 2.25 seconds, past the limit, so the second check runs
        // and enables the button.
        Assert.True(button.interactable);
        Assert.Equal(2, _ads.Checks);
    }

    [Fact]
    public void WithoutAButtonTheSelfCheckWarnsEveryFrameAndNeverAsks()
    {
        new GameObject("Plain", rect: true).AddComponent<RewardedAdsButtonSelfCheck>();
        Frames(3);

        Assert.Equal(3, LogLines.Messages(LogLevel.Warning).Count(m => m == "_adButton not detected."));
        Assert.Equal(0, _ads.Checks);
    }

    /// <summary>
    /// Width is 1080 + 640 = 1720 and 540 + 640 = 1180. Halving the screen takes the height from
    /// 193 to 109, more than half, so it is not a plain fraction of the screen width.
    /// </summary>
    [Theory]
    [InlineData(1080, 1720, 193)]
    [InlineData(540, 1180, 109)]
    public void TheBannerStripIsTheScreenWidthPlus640ByASixthAndABitOfIt(int screenWidth, float width, float height)
    {
        Screen.SetSize(screenWidth, 1920);
        var strip = new GameObject("BannerStrip", rect: true);
        strip.AddComponent<Banner>();
        Frames(1);

        Assert.Equal(new System.Numerics.Vector2(width, height), ((RectTransform)strip.transform).sizeDelta);
        Assert.Equal(-1, strip.Scene!.buildIndex);
    }
}
