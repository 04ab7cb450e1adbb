/*
 * Shows simulated adverts as two independent pieces, a full-screen card and a banner strip, each
 * built once and then only filled, shown and hidden. ShowCard fills the card from the session and
 * ends with RefreshCard, which updates the countdown and close control and can be called again as
 * time passes. Presses go to TestAdScreen, which is asked for the current advert at that moment,
 * so the widgets hold no session and can be reused.
 */
using System.Numerics;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform.Overlay;

/// <summary>
/// Draws test adverts on the overlay canvas: a full-screen card with a countdown and a close
/// control, and a strip along the bottom for the banner. Built on first use. Main thread.
/// </summary>
public sealed class TestAdOverlay : ITestAdPresenter
{
    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.10f, 0.97f);
    private static readonly Color CloseFace = new(0.85f, 0.22f, 0.25f);
    private static readonly Color WaitingFace = new(0.35f, 0.36f, 0.40f);

    private RectTransform? _card;
    private Image? _body;
    private Text? _title;
    private Text? _detail;
    private Text? _countdown;
    private Button? _close;
    private Text? _closeCaption;
    private RectTransform? _banner;
    private Text? _bannerText;

    /// <summary>The card's close control, for tests that press it; null until a card was shown.</summary>
    public Button? CloseButton => _close;

    /// <summary>The card's body; pressing it counts as a click on the advert.</summary>
    public Button? BodyButton => _body?.gameObject.GetComponent<Button>();

    public RectTransform? Card => _card;

    public void ShowCard(FullScreenAdSession session)
    {
        // Has to come first, since the lines below rely on the card's widgets being there.
        BuildCard();
        _body!.color = AccentOf(session.Advert.Format);
        _title!.text = "TEST ADVERT";
        _detail!.text = $"{NameOf(session.Advert.Format)}\n{session.Advert.UnitId}";
        _card!.gameObject.SetActive(true);
        // Brings the card in front of other elements on the shared canvas, such as the banner or
        // the store page.
        _card.SetAsLastSibling();
        RefreshCard(session);
    }

    public void RefreshCard(FullScreenAdSession session)
    {
        // The close control is made with the card, so a refresh before the first ShowCard has
        // nothing to update.
        if (_close is null) return;
        var waiting = !session.CanClose;
        _close.interactable = !waiting;
        _close.GetComponent<Image>()!.color = waiting ? WaitingFace : CloseFace;
        // Rounding up keeps the count from showing 0 while time is left: 4.2 s shows as 5 and 0.3
        // s as 1. The X appears only when CanClose is true, together with the control becoming
        // pressable.
        _closeCaption!.text = waiting ? ((int)MathF.Ceiling(session.Remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "X";
        _countdown!.text = waiting ? $"You can close this advert in {(int)MathF.Ceiling(session.Remaining)} s" : "Thanks for watching";
    }

    /// <summary>
    /// Does nothing if no card was built. Otherwise the widgets stay in place for the next advert.
    /// </summary>
    public void HideCard() => _card?.gameObject.SetActive(false);

    public void ShowBanner(TestAdvert banner)
    {
        BuildBanner();
        _bannerText!.text = $"TEST BANNER  {banner.UnitId}";
        _banner!.gameObject.SetActive(true);
    }

    public void HideBanner() => _banner?.gameObject.SetActive(false);

    private void BuildCard()
    {
        // Building once also means the button listeners are added once; a second run would stack
        // another card on the canvas.
        if (_card is not null) return;
        var root = OverlayRoot.Canvas.transform;
        _card = Widgets.Fill("AdCard", root);
        Widgets.Panel(_card, Backdrop);
        var bodyRect = Widgets.Centred("Body", _card, new Vector2(900, 1300), new Vector2(0, -40));
        _body = Widgets.Panel(bodyRect, Color.White, Widgets.Rounded(bodyRect.sizeDelta, 56));
        // A press is ignored when TestAdScreen.Current is null.
        bodyRect.gameObject.AddComponent<Button>().onClick.AddListener(() => TestAdScreen.Current?.Click());
        _title = Widgets.Label("Title", bodyRect, new Vector2(860, 160), new Vector2(0, 420), "", 110, Color.White, bold: true);
        _detail = Widgets.Label("Detail", bodyRect, new Vector2(860, 260), new Vector2(0, 140), "", 64, Color.White);
        Widgets.Label("Hint", bodyRect, new Vector2(860, 120), new Vector2(0, -200), "Tap the advert to visit the advertiser", 44, new Color(1, 1, 1, 0.85f));
        // Positions count from the body's centre. The body is 1300 high, so its lower edge is at
        // -650, and this label, 120 high at -480, ends at -540, inside the card.
        _countdown = Widgets.Label("Countdown", bodyRect, new Vector2(860, 120), new Vector2(0, -480), "", 48, Color.White);
        (_close, _closeCaption) = Widgets.Button("Close", _card, new Vector2(150, 150), new Vector2(400, 820), "X", CloseFace,
            () => TestAdScreen.Current?.Close());
    }

    private void BuildBanner()
    {
        if (_banner is not null) return;
        var root = OverlayRoot.Canvas.transform;
        // The anchors span the parent's bottom edge, so a width of 0 means full width. With a
        // centred pivot, a height of 170 at y 85 puts the strip's lower side at 85 - 170 / 2 = 0,
        // right on that edge.
        _banner = Widgets.Rect("AdBanner", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 170), new Vector2(0, 85));
        Widgets.Panel(_banner, new Color(0.98f, 0.80f, 0.20f));
        _banner.gameObject.AddComponent<Button>().onClick.AddListener(() => TestAdScreen.ClickBanner());
        _bannerText = Widgets.Label("Text", _banner, new Vector2(1000, 150), Vector2.Zero, "", 54, new Color(0.15f, 0.12f, 0.05f), bold: true);
    }

    /// <summary>
    /// Interstitials use the last arm. A new full-screen format needs an arm here and in NameOf, or
    /// its card looks like and is labelled as an interstitial.
    /// </summary>
    private static Color AccentOf(AdFormat format) => format switch
    {
        AdFormat.Rewarded => new Color(0.20f, 0.62f, 0.35f),
        AdFormat.AppOpen => new Color(0.55f, 0.30f, 0.75f),
        _ => new Color(0.16f, 0.45f, 0.85f),
    };

    private static string NameOf(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "Rewarded video",
        AdFormat.AppOpen => "App-open advert",
        _ => "Interstitial",
    };
}
