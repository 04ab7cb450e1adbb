using Pellivar.Engine.Core;
using Pellivar.Platform.Device;

namespace Pellivar.Platform.TestAds;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
}

public enum AdState
{
    Idle,
    Loading,
    Loaded,
    Showing,
}

/// <summary>What happens to a test advert. Called on the thread named on each member.</summary>
public interface ITestAdListener
{
    /// <summary>A load finished; on the loading thread.</summary>
    void Loaded();

    /// <summary>A load failed (no fill or a network error); on the loading thread.</summary>
    void LoadFailed(int code, string message);

    /// <summary>The advert is on screen; on the main thread.</summary>
    void Displayed();

    /// <summary>A show was asked for but nothing could be shown; on the thread that asked.</summary>
    void DisplayFailed(int code, string message);

    /// <summary>The player pressed the advert; on the main thread.</summary>
    void Clicked();

    /// <summary>The player closed the advert; on the main thread.</summary>
    void Hidden();

    /// <summary>A rewarded advert was watched to the end; on the main thread, before <see cref="Hidden"/>.</summary>
    void RewardEarned();
}

public static class TestAdErrors
{
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int NotReady = 4;
    public const int AlreadyShowing = 5;
}

/// <summary>
/// One advert slot of a simulated ad SDK: loads after the configured delay on the SDK's thread,
/// fills or fails as the options say, and shows as a test advert on <see cref="TestAdScreen"/>.
/// Load and Show may be called from any thread; what touches the screen runs on the main thread.
/// </summary>
public sealed class TestAdvert
{
    private readonly object _gate = new();
    private readonly PlatformOptions _options;
    private readonly BridgeThread _loader;
    private readonly ITestAdListener _listener;
    private AdState _state;

    public TestAdvert(AdFormat format, string unitId, PlatformOptions options, BridgeThread loader, ITestAdListener listener)
    {
        Format = format;
        UnitId = unitId;
        _options = options;
        _loader = loader;
        _listener = listener;
    }

    public AdFormat Format { get; }

    /// <summary>Whether game time and sound stop while this advert covers the screen (the SDK pauses the game itself).</summary>
    public bool FreezesGame { get; init; }

    public string UnitId { get; set; }

    public AdState State
    {
        get { lock (_gate) return _state; }
    }

    public bool IsReady => State == AdState.Loaded;

    /// <summary>Starts a load unless one is running, one is loaded or the advert is on screen.</summary>
    public void Load()
    {
        lock (_gate)
        {
            if (_state != AdState.Idle) return;
            _state = AdState.Loading;
        }
        _loader.Post(FinishLoad, _options.AdLoadDelaySeconds);
    }

    /// <summary>Shows a loaded advert; anything else reports a display failure.</summary>
    public void Show()
    {
        (int Code, string Reason)? refusal = null;
        lock (_gate)
        {
            if (_state == AdState.Loaded) _state = AdState.Showing;
            else refusal = _state == AdState.Showing ? (TestAdErrors.AlreadyShowing, "the advert is already showing") : (TestAdErrors.NotReady, "no advert is loaded");
        }
        if (refusal is { } r)
        {
            _listener.DisplayFailed(r.Code, r.Reason);
            return;
        }
        OnMainThread(() =>
        {
            if (!TestAdScreen.Present(this))
            {
                lock (_gate) _state = AdState.Loaded;
                _listener.DisplayFailed(TestAdErrors.AlreadyShowing, "another advert is on screen");
                return;
            }
            _listener.Displayed();
        });
    }

    /// <summary>Takes a banner off the screen; it stays loaded. Full-screen adverts close only through their card.</summary>
    public void Hide()
    {
        if (Format != AdFormat.Banner) return;
        OnMainThread(() =>
        {
            lock (_gate)
            {
                if (_state != AdState.Showing) return;
                _state = AdState.Loaded;
            }
            TestAdScreen.Withdraw(this);
        });
    }

    /// <summary>The screen reports the player's press on the advert; main thread.</summary>
    internal void NotifyClicked() => _listener.Clicked();

    /// <summary>The screen reports that the player closed the advert; main thread.</summary>
    internal void NotifyClosed(bool watchedToTheEnd)
    {
        lock (_gate) _state = AdState.Idle;
        if (watchedToTheEnd && Format == AdFormat.Rewarded) _listener.RewardEarned();
        _listener.Hidden();
    }

    private void FinishLoad()
    {
        var (code, message) = _options.AdsLoadError ? (TestAdErrors.NetworkError, "Network error")
            : _options.AdsNoFill ? (TestAdErrors.NoFill, "No fill")
            : (0, "");
        lock (_gate)
        {
            if (_state != AdState.Loading) return;
            _state = code == 0 ? AdState.Loaded : AdState.Idle;
        }
        if (code == 0) _listener.Loaded();
        else _listener.LoadFailed(code, message);
    }

    private static void OnMainThread(Action action)
    {
        var context = EngineLoop.Context;
        if (context.IsMainThread) action();
        else context.Post(_ => action(), null);
    }
}
