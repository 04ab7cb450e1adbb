using System.Text.Json.Nodes;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;
using Pellivar.Platform.TestAds;

namespace Pellivar.Platform.Device;

/// <summary>
/// The publisher's ads bridge on the simulated device. Initialisation reports back after the
/// load delay; each advert object loads when asked, shows as a test advert and reports through
/// the callback proxy it was given. Every callback arrives on <see cref="Thread"/>, in order.
/// After a full-screen advert is closed the bridge loads the next one by itself, and game time
/// stands still while it covers the screen. Like the Java library it refuses a null activity and
/// calls out of order: an advert object must get "Init" and "SetCallback" before any request, and
/// a show before the bridge has finished its start-up is answered with an error callback. The
/// start-up and every advert call it accepts go to the event log under "ads-bridge".
/// </summary>
public sealed class OverseasAdsBridge
{
    public const string Package = "com.fennacle.admob.overseasadsbridge";
    public const string ManagerClass = Package + ".OverSeasAdsManager";
    public const string InterstitialClass = Package + ".Ads.InterstitialAd";
    public const string RewardedClass = Package + ".Ads.RewardedAd";
    public const string BannerClass = Package + ".Ads.TemplateAds";
    public const string AppOpenClass = Package + ".Ads.AppOpenAd";
    public const string AdsCallbackInterface = Package + ".Interface.AdsCallback";
    public const string InitCallbackInterface = Package + ".Interface.SdkInitCallBack";
    public const string SdkName = "ads-bridge";

    /// <summary>Error code of a show asked for before the bridge finished its start-up.</summary>
    public const int NotInitialisedError = 1;

    private readonly PlatformOptions _options;
    private readonly ProxyCaller _caller;
    private JavaProxy? _initCallback;
    private volatile bool _initialized;

    internal OverseasAdsBridge(PlatformOptions options, BridgeThread thread)
    {
        _options = options;
        Thread = thread;
        _caller = new ProxyCaller(thread, "ads bridge");
        Interstitial = new BridgeAdvert(this, AdFormat.Interstitial, InterstitialClass);
        Rewarded = new BridgeAdvert(this, AdFormat.Rewarded, RewardedClass);
        Banner = new BridgeAdvert(this, AdFormat.Banner, BannerClass);
        AppOpen = new BridgeAdvert(this, AdFormat.AppOpen, AppOpenClass);
    }

    public BridgeThread Thread { get; }

    /// <summary>Whether the bridge has finished its start-up and reported it.</summary>
    public bool IsInitialized
    {
        get => _initialized;
        private set => _initialized = value;
    }

    /// <summary>Whether "InitSdkByActivity" has been called.</summary>
    public bool InitialisationStarted { get; private set; }

    public BridgeAdvert Interstitial { get; }
    public BridgeAdvert Rewarded { get; }
    public BridgeAdvert Banner { get; }
    public BridgeAdvert AppOpen { get; }

    internal PlatformOptions Options => _options;
    internal ProxyCaller Caller => _caller;

    internal IEnumerable<SimulatedClass> CreateClasses()
    {
        var manager = new SimulatedClass(ManagerClass);
        manager.Statics
            .Method("SetCallback", [JavaTypes.Proxy], a => _initCallback = JavaTypes.ProxyOf(a[0], InitCallbackInterface))
            .Method("InitSdkByActivity", [JavaTypes.Object, JavaTypes.String, JavaTypes.String, JavaTypes.String], a =>
            {
                Refuse.NullActivity(a[0], "InitSdkByActivity");
                SdkEventLog.Write(SdkName, "InitSdkByActivity", new JsonObject
                {
                    ["activity"] = a[0]!.ToString(), ["appId"] = (string?)a[1], ["systemId"] = (string?)a[2], ["channelId"] = (string?)a[3],
                });
                StartInitialisation();
            })
            .Method("OpenDebugPlane", [JavaTypes.Object], a =>
            {
                Refuse.NullActivity(a[0], "OpenDebugPlane");
                Log.Info("ads bridge: the mediation debug screen has nothing to show on a desktop");
            });
        return [manager, .. new[] { Interstitial, Rewarded, Banner, AppOpen }.Select(advert => advert.CreateClass())];
    }

    private void StartInitialisation()
    {
        InitialisationStarted = true;
        Thread.Post(() =>
        {
            IsInitialized = true;
            var channelInfo = new SimulatedObject(Package + ".Bean.ChannelAppInfoData");
            _caller.Call(() => _initCallback, "onStrategyInitComplete");
            _caller.Call(() => _initCallback, "onMixAdInitComplete");
            _caller.Call(() => _initCallback, "onChannelInitComplete", 0, channelInfo);
            _caller.Call(() => _initCallback, "onInitComplete");
        }, _options.AdLoadDelaySeconds);
    }
}

/// <summary>One advert class of the ads bridge: its single instance and the test advert behind it.</summary>
public sealed class BridgeAdvert : ITestAdListener
{
    private readonly OverseasAdsBridge _bridge;
    private readonly SimulatedObject _instance;
    private JavaProxy? _callback;

    // The launch ("splash") request and every banner request show their advert as soon as it loads.
    private volatile bool _showWhenLoaded;
    private float _lastShownAt = float.NegativeInfinity;

    internal BridgeAdvert(OverseasAdsBridge bridge, AdFormat format, string className)
    {
        _bridge = bridge;
        ClassName = className;
        _instance = new SimulatedObject(className);
        Advert = new TestAdvert(format, "", bridge.Options, bridge.Thread, this) { FreezesGame = format != AdFormat.Banner };
    }

    public string ClassName { get; }

    public TestAdvert Advert { get; }

    /// <summary>Whether "Init" was called with an activity.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>The advert kind written to the event log.</summary>
    public string Kind => Advert.Format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.Banner => "banner",
        _ => "app-open",
    };

    internal SimulatedClass CreateClass()
    {
        var cls = new SimulatedClass(ClassName);
        cls.Statics.Method("getInstance", JavaTypes.Object, JavaTypes.None, _ => _instance);
        var m = _instance.Members;
        m.Method("Init", [JavaTypes.Object], a =>
         {
             Refuse.NullActivity(a[0], ShortName + ".Init");
             IsInitialised = true;
             Logged("Init");
         })
         .Method("SetCallback", [JavaTypes.Proxy], a => _callback = JavaTypes.ProxyOf(a[0], OverseasAdsBridge.AdsCallbackInterface));
        switch (Advert.Format)
        {
            case AdFormat.Interstitial:
                m.Method("reqInterstitialAd", [JavaTypes.String], a => Requested("reqInterstitialAd", a, Advert.Load))
                 .Method("showInterstitialAd", JavaTypes.None, _ => Shown("showInterstitialAd", Advert.Show));
                break;
            case AdFormat.Rewarded:
                m.Method("reqRewardAd", [JavaTypes.String], a => Requested("reqRewardAd", a, Advert.Load))
                 .Method("showRewardAd", JavaTypes.None, _ => Shown("showRewardAd", Advert.Show))
                 .Method("isReady", JavaTypes.Boolean, JavaTypes.None, _ => IsReady());
                break;
            case AdFormat.Banner:
                m.Method("reqTemplateAd", [JavaTypes.String], a => Requested("reqTemplateAd", a, RequestBanner));
                break;
            case AdFormat.AppOpen:
                m.Method("SetPosId", [JavaTypes.String], a => Requested("SetPosId", a, () => { }))
                 .Method("reqAppOpenAd", JavaTypes.None, _ => Requested("reqAppOpenAd", [], () => RequestAppOpen(showWhenLoaded: true)))
                 .Method("resumeReqAppOpenAd", JavaTypes.None, _ => Requested("resumeReqAppOpenAd", [], () => RequestAppOpen(showWhenLoaded: false)))
                 .Method("resumeShowAppOpenAd", JavaTypes.None, _ => Shown("resumeShowAppOpenAd", ResumeShowAppOpen));
                break;
        }
        return cls;
    }

    private string ShortName => ClassName[(ClassName.LastIndexOf('.') + 1)..];

    /// <summary>A request (its argument is the placement id): refused before "Init" and "SetCallback", as the library would throw.</summary>
    private void Requested(string member, object?[] args, Action request)
    {
        RequireSetUp(member);
        if (args.Length > 0) Advert.UnitId = (string?)args[0] ?? "";
        Logged(member);
        request();
    }

    /// <summary>A show: refused before the set-up; before the bridge's start-up has ended it fails through the callback.</summary>
    private void Shown(string member, Action show)
    {
        RequireSetUp(member);
        Logged(member);
        if (_bridge.IsInitialized) show();
        else Notify("onAdError", OverseasAdsBridge.NotInitialisedError, "the ads SDK has not finished initialising");
    }

    private bool IsReady()
    {
        RequireSetUp("isReady");
        var ready = Advert.IsReady;
        Logged("isReady", ready);
        return ready;
    }

    private void RequireSetUp(string member)
    {
        if (!IsInitialised)
            throw new JavaException("java.lang.IllegalStateException", $"{ShortName}.{member} called before Init(activity)");
        if (_callback is null)
            throw new JavaException("java.lang.IllegalStateException", $"{ShortName}.{member} called before SetCallback(AdsCallback)");
    }

    private void Logged(string member, bool? ready = null)
    {
        var args = new JsonObject { ["advert"] = Kind, ["placement"] = Advert.UnitId };
        if (ready is { } r) args["ready"] = r;
        SdkEventLog.Write(OverseasAdsBridge.SdkName, member, args);
    }

    private void RequestBanner()
    {
        _showWhenLoaded = true;
        Advert.Load();
    }

    private void RequestAppOpen(bool showWhenLoaded)
    {
        if (showWhenLoaded && Advert.IsReady)
        {
            Advert.Show();
            return;
        }
        _showWhenLoaded |= showWhenLoaded;
        Advert.Load();
    }

    /// <summary>
    /// A return to the game shows a loaded app-open advert unless one was shown a short while ago;
    /// without one it starts loading the next.
    /// </summary>
    private void ResumeShowAppOpen()
    {
        if (!Advert.IsReady) Advert.Load();
        else if (Time.unscaledTime - _lastShownAt >= _bridge.Options.AppOpenIntervalSeconds) Advert.Show();
    }

    private void Notify(string method, params object?[] args) => _bridge.Caller.Call(() => _callback, method, args);

    void ITestAdListener.Loaded()
    {
        Notify("onAdLoaded");
        if (!_showWhenLoaded) return;
        _showWhenLoaded = false;
        Advert.Show();
    }

    void ITestAdListener.LoadFailed(int code, string message)
    {
        _showWhenLoaded = false;
        Notify("onAdError", code, message);
    }

    void ITestAdListener.Displayed()
    {
        _lastShownAt = Time.unscaledTime;
        Notify("onAdExpose");
    }

    void ITestAdListener.DisplayFailed(int code, string message) => Notify("onAdError", code, message);

    void ITestAdListener.Clicked() => Notify("onAdClick");

    void ITestAdListener.Hidden()
    {
        if (Advert.Format == AdFormat.Banner)
        {
            Notify("onAdClose");
            return;
        }
        Notify("onAdDismissed");
        Advert.Load();
    }

    void ITestAdListener.RewardEarned() { }
}
