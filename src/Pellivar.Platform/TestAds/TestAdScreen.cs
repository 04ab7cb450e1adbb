using Pellivar.Engine.Audio;
using Pellivar.Engine.Timing;

namespace Pellivar.Platform.TestAds;

/// <summary>
/// A full-screen test advert on screen: the countdown before it may be closed runs in unscaled
/// time, because game time is usually frozen while an advert is up. Main thread only.
/// </summary>
public sealed class FullScreenAdSession
{
    internal FullScreenAdSession(TestAdvert advert, float countdown)
    {
        Advert = advert;
        Remaining = countdown;
    }

    public TestAdvert Advert { get; }

    /// <summary>Seconds left before the close control works.</summary>
    public float Remaining { get; internal set; }

    public bool CanClose => Remaining <= 0;

    /// <summary>The player pressed the advert itself.</summary>
    public void Click()
    {
        if (TestAdScreen.Current == this) Advert.NotifyClicked();
    }

    /// <summary>The player pressed the close control; refused while the countdown runs.</summary>
    public bool Close()
    {
        if (!CanClose || TestAdScreen.Current != this) return false;
        TestAdScreen.Finish(this);
        return true;
    }
}

/// <summary>Draws the test adverts; the overlay built from UI widgets implements it. Main thread.</summary>
public interface ITestAdPresenter
{
    void ShowCard(FullScreenAdSession session);

    /// <summary>Called every frame while a card is up, after its countdown moved.</summary>
    void RefreshCard(FullScreenAdSession session);

    void HideCard();

    void ShowBanner(TestAdvert banner);

    void HideBanner();
}

/// <summary>
/// Which test adverts are on screen: at most one full-screen card and one banner strip.
/// Main thread only; the SDK stand-ins reach it through <see cref="TestAdvert"/>.
/// </summary>
public static class TestAdScreen
{
    private static float _savedTimeScale = 1f;
    private static bool _savedAudioPause;

    public static FullScreenAdSession? Current { get; private set; }

    public static TestAdvert? Banner { get; private set; }

    /// <summary>Seconds a card counts down before it can be closed.</summary>
    public static float CloseCountdownSeconds { get; set; } = 3f;

    public static ITestAdPresenter? Presenter { get; set; }

    /// <summary>
    /// A card closes itself as soon as its close control works. For runs nobody watches or plays,
    /// where a card that waits for a press would hold the game behind it for good.
    /// </summary>
    public static bool ClosesByItself { get; set; }

    /// <summary>
    /// Drops whatever is on screen without telling anybody; used when the engine resets. Sound
    /// paused by a card still up is let go, since the pause is global.
    /// </summary>
    public static void Reset()
    {
        if (Current is { Advert.FreezesGame: true }) AudioListener.pause = _savedAudioPause;
        Current = null;
        Banner = null;
        Presenter = null;
        ClosesByItself = false;
    }

    /// <summary>Advances the card's countdown; called once per frame by the platform.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        if (Current is not { } session) return;
        if (session.Remaining > 0) session.Remaining = Math.Max(0, session.Remaining - unscaledDeltaTime);
        if (ClosesByItself && session.Close()) return;
        Presenter?.RefreshCard(session);
    }

    internal static bool Present(TestAdvert advert)
    {
        if (advert.Format == AdFormat.Banner)
        {
            Banner = advert;
            Presenter?.ShowBanner(advert);
            return true;
        }
        if (Current is not null) return false;
        Current = new FullScreenAdSession(advert, CloseCountdownSeconds);
        if (advert.FreezesGame)
        {
            _savedTimeScale = Time.timeScale;
            _savedAudioPause = AudioListener.pause;
            Time.timeScale = 0;
            AudioListener.pause = true;
        }
        Presenter?.ShowCard(Current);
        return true;
    }

    /// <summary>The player pressed the banner strip.</summary>
    public static void ClickBanner() => Banner?.NotifyClicked();

    internal static void Withdraw(TestAdvert advert)
    {
        if (Banner != advert) return;
        Banner = null;
        Presenter?.HideBanner();
    }

    internal static void Finish(FullScreenAdSession session)
    {
        Current = null;
        if (session.Advert.FreezesGame)
        {
            Time.timeScale = _savedTimeScale;
            AudioListener.pause = _savedAudioPause;
        }
        Presenter?.HideCard();
        session.Advert.NotifyClosed(watchedToTheEnd: true);
    }
}
