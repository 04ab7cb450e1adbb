using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;
using Pellivar.Platform.Overlay;
using Pellivar.Platform.TestAds;
using Pellivar.Platform.Tests.Device;

namespace Pellivar.Platform.Tests.TestAds;

/// <summary>The drawn test advert, pressed through the event system as a player would.</summary>
public sealed class TestAdOverlayTests : PlatformTest
{
    private readonly ScriptedInputSource _pointer = new();

    public TestAdOverlayTests()
    {
        Screen.SetSize(540, 960);
        var events = new EventSystem();
        EngineLoop.AddSystem(new InputSystem(_pointer, events));
        EngineLoop.AddSystem(events);
        Install();
    }

    private static Vector2 CentreOf(Component widget)
    {
        var p = widget.transform.position;
        return new Vector2(p.X, p.Y);
    }

    private void Press(Component widget)
    {
        // The frame after the click lets the input and event systems act on it; without it the
        // assertions would run before the press took effect.
        var at = CentreOf(widget);
        _pointer.Click(at.X, at.Y);
        Frames(1);
    }

    private (JavaObject Ad, RecordingAdsCallback Callback) LoadedInterstitial()
    {
        var callback = new RecordingAdsCallback();
        var ad = BridgeAdvert(OverseasAdsBridge.InterstitialClass, callback);
        ad.Call("reqInterstitialAd", "inter-1");
        // The load is reported from the bridge thread, so waiting here puts onAdLoaded first in
        // the list and has the advert ready to show.
        WaitForBridge();
        return (ad, callback);
    }

    [Fact]
    public void The_close_control_works_only_after_the_countdown_and_the_card_swallows_other_presses()
    {
        // The game button is sized at twice the 540 by 960 screen, so a press that fell through
        // the advert would land on it and raise this count.
        var gameButtonPresses = 0;
        var gameCanvas = new GameObject("GameCanvas", rect: true).AddComponent<Canvas>();
        var play = new GameObject("Play", rect: true);
        play.transform.SetParent(gameCanvas.transform, false);
        ((RectTransform)play.transform).sizeDelta = new Vector2(1080, 1920);
        play.AddComponent<Image>();
        play.AddComponent<Button>().onClick.AddListener(() => gameButtonPresses++);
        var (ad, callback) = LoadedInterstitial();
        ad.Call("showInterstitialAd");
        Frames(1);
        var close = PlatformServices.AdOverlay!.CloseButton!;

        Press(close);
        Assert.NotNull(TestAdScreen.Current);
        // 180 frames outlast the three-second countdown from the options; the press before them
        // came too early and had to leave the advert open.
        Frames(180);
        Assert.Equal("X", close.GetComponentInChildren<Text>()!.text);
        Press(close);
        Settle();

        Assert.Null(TestAdScreen.Current);
        Assert.False(PlatformServices.AdOverlay.Card!.gameObject.activeSelf);
        // The second onAdLoaded arrives without another request from the test, so the list also
        // pins the reload after a dismissal.
        Assert.Equal(["onAdLoaded", "onAdExpose", "onAdDismissed", "onAdLoaded"], callback.Names);
        Assert.Equal(0, gameButtonPresses);
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_left_while_game_time_stands_still()
    {
        var (ad, _) = LoadedInterstitial();
        ad.Call("showInterstitialAd");
        Frames(1);
        var caption = PlatformServices.AdOverlay!.CloseButton!.GetComponentInChildren<Text>()!;

        Assert.Equal("3", caption.text);
        Frames(61);
        Assert.Equal("2", caption.text);
        Assert.False(PlatformServices.AdOverlay.CloseButton.interactable);
        // Game time is still at zero here although the caption fell from 3 to 2, so the countdown
        // must not depend on deltaTime.
        Assert.Equal(0f, Engine.Timing.Time.deltaTime);
    }

    [Fact]
    public void Pressing_the_card_body_or_the_banner_reports_a_click()
    {
        var (ad, callback) = LoadedInterstitial();
        ad.Call("showInterstitialAd");
        Frames(1);
        Press(PlatformServices.AdOverlay!.BodyButton!);
        WaitForBridge();

        Assert.Equal(["onAdLoaded", "onAdExpose", "onAdClick"], callback.Names);
        Assert.Equal(OverlayRoot.SortingOrder, OverlayRoot.Canvas.sortingOrder);
    }
}
