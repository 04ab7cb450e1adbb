/*
 * Drives simulated app-open, interstitial, rewarded and banner adverts through static calls, with
 * all state for an engine held in one MediationState. Callers set a key, start the SDK, wait until
 * it is initialised, and then load and show by ad unit id. Get makes one MediationAdvert per
 * format and unit on first use, and its TestAdvert does the loading and showing. The TestAdvert
 * reports back through ITestAdListener, whose methods post to the main loop before raising the
 * events of that format. Configure swaps the whole state, so it has to come before handlers are
 * added and the key is set.
 */
using System.Text.Json.Nodes;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform.Mediation;

/// <summary>
/// Stand-in for the ad mediation SDK. It does nothing until it is given a key and told to start;
/// then adverts load after the configured delay and show as test adverts. Every notification is
/// raised on the main thread in a later frame. Calls may come from the main thread only.
/// Every call is written to the event log under "mediation".
/// </summary>
public static class MediationSdk
{
    public const string SdkName = "mediation";
    public const string TestNetworkName = "Pellivar Test Network";

    /// <summary>Revenue reported for one impression of a test advert, in US dollars.</summary>
    public const double TestRevenue = 0.0015;

    /// <summary>
    /// Until Configure is called, the state is built from default PlatformOptions. A key or handler
    /// set on that state is lost when Configure replaces it.
    /// </summary>
    private static readonly EngineLocal<MediationState> State = new(() => new MediationState(new PlatformOptions()));

    /// <summary>
    /// These properties read the current state on each access. A reference kept across Configure
    /// still points to the old state's events, which adverts made afterwards do not raise.
    /// </summary>
    public static MediationFormatEvents AppOpen => State.Value.AppOpen;
    public static MediationFormatEvents Interstitial => State.Value.Interstitial;
    public static MediationFormatEvents Rewarded => State.Value.Rewarded;
    public static MediationFormatEvents Banner => State.Value.Banner;

    /// <summary>
    /// Turns true just before the Initialized handlers run, so a handler can load adverts at once.
    /// </summary>
    public static bool IsInitialized => State.Value.IsInitialized;

    /// <summary>Raised on the main thread once the SDK has started.</summary>
    public static event Action<MediationSdkConfiguration>? Initialized
    {
        // The notification is not replayed: a handler added after start-up has finished is not
        // called, so such callers check IsInitialized instead.
        add => State.Value.Initialized += value;
        remove => State.Value.Initialized -= value;
    }

    /// <summary>Forgets every advert, handler and the key; stops the SDK's thread.</summary>
    public static void Configure(PlatformOptions options) => State.Replace(() => new MediationState(options));

    public static void SetSdkKey(string sdkKey)
    {
        State.Value.SdkKey = sdkKey;
        // Only the key's length goes into the event log, not the key.
        Write("setSdkKey", new JsonObject { ["keyLength"] = sdkKey.Length });
    }

    /// <summary>Starts the SDK; without a key it refuses with an error and stays idle.</summary>
    public static void InitializeSdk()
    {
        // Written before the checks, so refused and repeated calls show up in the event log too.
        Write("initializeSdk", new JsonObject());
        var state = State.Value;
        // A key of only spaces counts as missing. Thread is still null after a refusal, so the
        // caller can set a key and call again.
        if (string.IsNullOrWhiteSpace(state.SdkKey))
        {
            Log.Error("mediation: no SDK key was set; the SDK stays idle");
            return;
        }
        // Thread is set by the first accepted call, before IsInitialized turns true. A second call
        // during the start-up delay therefore does nothing, and Initialized is raised once per
        // state.
        if (state.Thread is not null) return;
        state.Thread = new BridgeThread("mediation-sdk", state.Options.LockstepThreads);
        // The delay passes on the SDK thread, and the inner post moves the rest to the main
        // thread. The lambda keeps the state it began with, so a callback that runs after
        // Configure marks the old state and not the new one.
        state.Thread.Post(() => EngineLoop.Context.Post(_ =>
        {
            state.IsInitialized = true;
            state.Initialized?.Invoke(new MediationSdkConfiguration(true, "ZZ"));
        }, null), state.Options.AdLoadDelaySeconds);
    }

    /// <summary>The SDK's own thread, for tests that wait for loads; null before start.</summary>
    public static BridgeThread? Thread => State.Value.Thread;

    /// <summary>
    /// Loading alone does not show the banner. It appears once it is loaded and ShowBanner has been
    /// called, in either order.
    /// </summary>
    public static void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!Started("createBanner", adUnitId)) return;
        var banner = Get(AdFormat.Banner, adUnitId);
        banner.Position = position;
        banner.Advert.Load();
    }

    /// <summary>
    /// Makes the banner's entry if there is none, so the colour can be set before CreateBanner,
    /// which then reuses that entry.
    /// </summary>
    public static void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (!Started("setBannerBackgroundColor", adUnitId)) return;
        Get(AdFormat.Banner, adUnitId).Background = color;
    }

    /// <summary>
    /// Looks up without making an entry. Null means the unit has no banner entry, while an entry
    /// whose colour was not set gives Color.Clear.
    /// </summary>
    public static Color? GetBannerBackgroundColor(string adUnitId) =>
        State.Value.Adverts.TryGetValue((AdFormat.Banner, adUnitId), out var b) ? b.Background : null;

    public static void ShowBanner(string adUnitId)
    {
        if (!Started("showBanner", adUnitId)) return;
        var banner = Get(AdFormat.Banner, adUnitId);
        // Remembers the request even when nothing is loaded yet. If ShowBanner comes one second
        // before the load ends, Show is skipped here and the Loaded callback shows the banner when
        // it sees this flag.
        banner.Visible = true;
        if (banner.Advert.IsReady) banner.Advert.Show();
    }

    public static void HideBanner(string adUnitId)
    {
        if (!Started("hideBanner", adUnitId)) return;
        var banner = Get(AdFormat.Banner, adUnitId);
        // Cleared so that a load still under way does not bring the banner up when it ends.
        banner.Visible = false;
        banner.Advert.Hide();
    }

    public static void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, "loadInterstitial", adUnitId);
    public static bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);
    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Interstitial, "showInterstitial", adUnitId, placement, customData);

    public static void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, "loadAppOpenAd", adUnitId);
    public static bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);
    public static void ShowAppOpenAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.AppOpen, "showAppOpenAd", adUnitId, placement, customData);

    public static void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, "loadRewardedAd", adUnitId);
    public static bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);
    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Rewarded, "showRewardedAd", adUnitId, placement, customData);

    /// <summary>
    /// Started has to pass before Get runs, because Get hands the SDK thread to a new advert.
    /// </summary>
    private static void Load(AdFormat format, string call, string adUnitId)
    {
        if (Started(call, adUnitId)) Get(format, adUnitId).Advert.Load();
    }

    /// <summary>
    /// A plain query: it writes no log entry, gives no warning and makes no advert. Before
    /// start-up, or for a unit that has no entry, the answer is false.
    /// </summary>
    private static bool IsReady(AdFormat format, string adUnitId)
    {
        var state = State.Value;
        return state.IsInitialized && state.Adverts.TryGetValue((format, adUnitId), out var ad) && ad.Advert.IsReady;
    }

    private static void Show(AdFormat format, string call, string adUnitId, string? placement, string? customData)
    {
        if (!Started(call, adUnitId)) return;
        var ad = Get(format, adUnitId);
        // Set before Show because the notifications read the placement when they run. It stays on
        // the advert until the next Show of this unit; readiness is left to the TestAdvert to
        // judge.
        ad.Placement = placement ?? "";
        ad.Advert.Show();
    }

    /// <summary>
    /// The key is format plus unit id, so one id used for both an interstitial and a rewarded
    /// advert gives two separate adverts. Call it only after Started returned true, which
    /// guarantees that state.Thread is not null.
    /// </summary>
    private static MediationAdvert Get(AdFormat format, string adUnitId)
    {
        var state = State.Value;
        if (!state.Adverts.TryGetValue((format, adUnitId), out var ad))
            state.Adverts[(format, adUnitId)] = ad = new MediationAdvert(format, adUnitId, state.Options, state.Thread!, state.EventsOf(format));
        return ad;
    }

    /// <summary>
    /// The gate for calls that act on an advert. The thread exists as soon as InitializeSdk
    /// accepts, but IsInitialized follows only after the delay; calls made in between are dropped,
    /// not queued, so the caller has to repeat them.
    /// </summary>
    private static bool Started(string call, string adUnitId)
    {
        Write(call, new JsonObject { ["adUnitId"] = adUnitId });
        var state = State.Value;
        if (state.IsInitialized && state.Thread is not null) return true;
        Log.Warning($"mediation: {call}({adUnitId}) before the SDK has started is ignored");
        return false;
    }

    internal static void Write(string call, JsonObject args) => SdkEventLog.Write(SdkName, call, args);

    /// <summary>One ad unit: its test advert and the notifications it raises on the main thread.</summary>
    private sealed class MediationAdvert : ITestAdListener
    {
        /// <summary>
        /// Fixed when the advert is made, so a late callback after Configure reaches the handlers
        /// of the advert's own state.
        /// </summary>
        private readonly MediationFormatEvents _events;

        public MediationAdvert(AdFormat format, string adUnitId, PlatformOptions options, BridgeThread thread, MediationFormatEvents events)
        {
            Advert = new TestAdvert(format, adUnitId, options, thread, this);
            _events = events;
        }

        public TestAdvert Advert { get; }
        public string Placement { get; set; } = "";
        public BannerPosition Position { get; set; } = BannerPosition.BottomCenter;
        public Color Background { get; set; } = Color.Clear;
        public bool Visible { get; set; }

        /// <summary>
        /// Built anew on each read, with the placement of that moment.
        /// </summary>
        private MediationAdInfo Info => new(Advert.UnitId, Advert.Format.ToString(), TestNetworkName, Placement, TestRevenue);

        /// <summary>
        /// Posts even when the caller is already on the main thread, so handlers do not run inside
        /// the Load or Show call that caused them.
        /// </summary>
        private static void Later(Action action) => EngineLoop.Context.Post(_ => action(), null);

        public void Loaded() => Later(() =>
        {
            // Handlers run before Visible is tested, so one that calls HideBanner here keeps the
            // banner from appearing.
            _events.RaiseLoaded(Info);
            if (Advert.Format == AdFormat.Banner && Visible) Advert.Show();
        });

        public void LoadFailed(int code, string message) => Later(() => _events.RaiseLoadFailed(Advert.UnitId, Error(code, message)));

        public void Displayed() => Later(() =>
        {
            // Read once so that both events and the analytics report agree, even if a handler
            // changes the placement. A banner skips the Displayed event but still reports its
            // 0.0015 of revenue.
            var info = Info;
            if (Advert.Format != AdFormat.Banner) _events.RaiseDisplayed(info);
            _events.RaiseRevenuePaid(info);
            GameAnalyticsSdk.ReportImpression(info.NetworkName, info.AdUnitIdentifier, info.AdFormat, info.Revenue);
        });

        public void DisplayFailed(int code, string message) => Later(() => _events.RaiseDisplayFailed(Error(code, message), Info));

        public void Clicked() => Later(() => _events.RaiseClicked(Info));

        public void Hidden() => Later(() =>
        {
            // Whatever caused the hide, a later load does not show the banner again until
            // ShowBanner is called.
            if (Advert.Format == AdFormat.Banner) Visible = false;
            _events.RaiseHidden(Info);
        });

        public void RewardEarned() => Later(() => _events.RaiseRewardReceived(new MediationReward("coins", 1), Info));

        /// <summary>
        /// Translates the test advert's number into the public enum and passes the message on
        /// unchanged. A code that matches none of the four constants becomes Unspecified.
        /// </summary>
        private static MediationErrorInfo Error(int code, string message) => new(code switch
        {
            TestAdErrors.NoFill => MediationErrorCode.NoFill,
            TestAdErrors.NetworkError => MediationErrorCode.NetworkError,
            TestAdErrors.NotReady => MediationErrorCode.NotReady,
            TestAdErrors.AlreadyShowing => MediationErrorCode.AlreadyShowing,
            _ => MediationErrorCode.Unspecified,
        }, message);
    }

    /// <summary>One configuration of the SDK in one engine: its adverts, handlers, key and thread. Main thread.</summary>
    private sealed class MediationState(PlatformOptions options) : IDisposable
    {
        public readonly PlatformOptions Options = options;
        public readonly Dictionary<(AdFormat, string), MediationAdvert> Adverts = [];
        public readonly MediationFormatEvents AppOpen = new();
        public readonly MediationFormatEvents Interstitial = new();
        public readonly MediationFormatEvents Rewarded = new();
        public readonly MediationFormatEvents Banner = new();
        public string SdkKey = "";
        public BridgeThread? Thread;
        public bool IsInitialized;
        public Action<MediationSdkConfiguration>? Initialized;

        /// <summary>
        /// The last arm serves banners, so a newly added format would raise banner events until it
        /// gets an arm of its own.
        /// </summary>
        public MediationFormatEvents EventsOf(AdFormat format) => format switch
        {
            AdFormat.AppOpen => AppOpen,
            AdFormat.Interstitial => Interstitial,
            AdFormat.Rewarded => Rewarded,
            _ => Banner,
        };

        /// <summary>
        /// Thread is null if the SDK was not started, and then there is nothing to stop.
        /// </summary>
        public void Dispose() => Thread?.Dispose();
    }
}
