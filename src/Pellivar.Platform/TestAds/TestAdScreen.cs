using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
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
/// Which test adverts are on screen: at most one full-screen card and one banner strip, in each
/// engine. Main thread only; the SDK stand-ins reach it through <see cref="TestAdvert"/>.
/// </summary>
public static class TestAdScreen
{
    private static readonly EngineLocal<ScreenState> State = new(() => new ScreenState());

    public static FullScreenAdSession? Current => State.Value.Current;

    public static TestAdvert? Banner => State.Value.Banner;

    /// <summary>Seconds a card counts down before it can be closed.</summary>
    public static float CloseCountdownSeconds
    {
        get => State.Value.CloseCountdownSeconds;
        set => State.Value.CloseCountdownSeconds = value;
    }

    public static ITestAdPresenter? Presenter
    {
        get => State.Value.Presenter;
        set => State.Value.Presenter = value;
    }

    /// <summary>
    /// A card closes itself as soon as its close control works. For runs nobody watches or plays,
    /// where a card that waits for a press would hold the game behind it for good.
    /// </summary>
    public static bool ClosesByItself
    {
        get => State.Value.ClosesByItself;
        set => State.Value.ClosesByItself = value;
    }

    /// <summary>Advances the card's countdown; called once per frame by the platform.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        var state = State.Value;
        if (state.Current is not { } session) return;
        if (session.Remaining > 0) session.Remaining = Math.Max(0, session.Remaining - unscaledDeltaTime);
        if (state.ClosesByItself && session.Close()) return;
        state.Presenter?.RefreshCard(session);
    }

    internal static bool Present(TestAdvert advert)
    {
        var state = State.Value;
        if (advert.Format == AdFormat.Banner)
        {
            state.Banner = advert;
            state.Presenter?.ShowBanner(advert);
            return true;
        }
        if (state.Current is not null) return false;
        var session = state.Current = new FullScreenAdSession(advert, state.CloseCountdownSeconds);
        if (advert.FreezesGame)
        {
            state.SavedTimeScale = Time.timeScale;
            state.SavedAudioPause = AudioListener.pause;
            Time.timeScale = 0;
            AudioListener.pause = true;
        }
        state.Presenter?.ShowCard(session);
        return true;
    }

    /// <summary>The player pressed the banner strip.</summary>
    public static void ClickBanner() => Banner?.NotifyClicked();

    internal static void Withdraw(TestAdvert advert)
    {
        var state = State.Value;
        if (state.Banner != advert) return;
        state.Banner = null;
        state.Presenter?.HideBanner();
    }

    internal static void Finish(FullScreenAdSession session)
    {
        var state = State.Value;
        state.Current = null;
        if (session.Advert.FreezesGame)
        {
            Time.timeScale = state.SavedTimeScale;
            AudioListener.pause = state.SavedAudioPause;
        }
        state.Presenter?.HideCard();
        session.Advert.NotifyClosed(watchedToTheEnd: true);
    }

    private sealed class ScreenState
    {
        public FullScreenAdSession? Current;
        public TestAdvert? Banner;
        public float CloseCountdownSeconds = 3f;
        public ITestAdPresenter? Presenter;
        public bool ClosesByItself;

        // Game time and sound as they were before a card that freezes the game came up.
        public float SavedTimeScale = 1f;
        public bool SavedAudioPause;
    }
}
