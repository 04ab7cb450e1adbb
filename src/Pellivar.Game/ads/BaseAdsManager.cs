using System.Globalization;
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Ads;

/// <summary>
/// The face of the advertising layer. The first ad manager created becomes <see cref="INSTANCE"/>,
/// reads the pacing values of the remote configuration, starts its back-end and survives scene
/// loads; any later one removes itself. Back-ends override the operations they support; the base
/// versions do nothing. Main thread only.
/// </summary>
public abstract class BaseAdsManager : MonoBehaviour
{
    // The live manager and the pacing values, per engine: a new engine starts from the defaults.
    private static readonly EngineLocal<AdsState> Shared = new(() => new AdsState());

    public static BaseAdsManager? INSTANCE
    {
        get => Shared.Value.Instance;
        set => Shared.Value.Instance = value;
    }

    /// <summary>Seconds between two normal interstitials (the loop cool-down).</summary>
    public static float INTER_ADS
    {
        get => Shared.Value.InterAds;
        set => Shared.Value.InterAds = value;
    }

    /// <summary>The level from which interstitials are meant to start; only reported.</summary>
    public static int START_ADS_LV
    {
        get => Shared.Value.StartAdsLevel;
        set => Shared.Value.StartAdsLevel = value;
    }

    /// <summary>Seconds without a touch after which the idle timer fires.</summary>
    public static float AFK_ADS
    {
        get => Shared.Value.AfkAds;
        set => Shared.Value.AfkAds = value;
    }

    /// <summary>Period of the forced-interstitial countdown, in seconds.</summary>
    public static float FORCE_ADS
    {
        get => Shared.Value.ForceAds;
        set => Shared.Value.ForceAds = value;
    }

    public static float INTER_ADS_R
    {
        get => Shared.Value.InterAdsRemote;
        set => Shared.Value.InterAdsRemote = value;
    }

    public static float AFK_ADS_R
    {
        get => Shared.Value.AfkAdsRemote;
        set => Shared.Value.AfkAdsRemote = value;
    }

    public static float FORCE_ADS_R
    {
        get => Shared.Value.ForceAdsRemote;
        set => Shared.Value.ForceAdsRemote = value;
    }

    public static float INTER_ADS_D
    {
        get => Shared.Value.InterAdsDefault;
        set => Shared.Value.InterAdsDefault = value;
    }

    public static float AFK_ADS_D
    {
        get => Shared.Value.AfkAdsDefault;
        set => Shared.Value.AfkAdsDefault = value;
    }

    public static float FORCE_ADS_D
    {
        get => Shared.Value.ForceAdsDefault;
        set => Shared.Value.ForceAdsDefault = value;
    }

    /// <summary>Default reference values for the ad timing panel, in the order AFK, FORCE, INTER.</summary>
    public static float[] defaultData
    {
        get => Shared.Value.DefaultData;
        set => Shared.Value.DefaultData = value;
    }

    /// <summary>Remote reference values for the ad timing panel, in the order AFK, FORCE, INTER.</summary>
    public static float[] remoteData
    {
        get => Shared.Value.RemoteData;
        set => Shared.Value.RemoteData = value;
    }

    /// <summary>Why the pending rewarded advert was asked for. Read by the bridge's handlers on their thread.</summary>
    public static RewardType rewardType
    {
        get => Shared.Value.RewardType;
        set => Shared.Value.RewardType = value;
    }

    public float originTimeScale;

    /// <summary>The game's reward for the pending rewarded advert; the back-end queues it when earned.</summary>
    public Action? rewardCallback;

    /// <summary>Listeners wired in the scene; run when an interstitial has been closed.</summary>
    public UIEvent onCloseInterstitial = new();

    /// <summary>The ad-network name reported in analytics ad events.</summary>
    public virtual string GaSdkName => "admob";

    /// <summary>Main thread, on creation: the start-up sequence. Overrides call this first.</summary>
    public override void Awake()
    {
        if (IsAlive(INSTANCE) && INSTANCE != this)
        {
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        if (INSTANCE == this) return;
        INSTANCE = this;
        // The back-end's callbacks queue rewards from their own threads, so the queue is made here first.
        ThreadedCallbackManager.PrepareQueue();
        Application.targetFrameRate = 60;
        GameAnalyticsSdk.Initialize();
        MyOnRemoteConfigsUpdateFunction();
        InitSDK();
        DontDestroyOnLoad(gameObject);
        Log.Info("Base Ads Manager Init Success!");
    }

    /// <summary>Main thread, before the first frame: hands the pacing values to the ad timing panel, then keeps the time scale.</summary>
    public override void Start()
    {
        // The timing panel is a developer aid; a build without it runs the same.
        var panel = DebugManager.instance;
        if (IsAlive(panel))
        {
            panel!.initData(defaultData);
            panel.initRemoteData(remoteData);
        }
        originTimeScale = Time.timeScale;
    }

    public override void OnDestroy()
    {
        if (INSTANCE == this) INSTANCE = null;
    }

    /// <summary>Starts the back-end's SDK; called once by the live instance during start-up.</summary>
    public virtual void InitSDK() { }

    /// <summary>Shows one interstitial unconditionally.</summary>
    protected virtual void ShowInterstitial() { }

    public virtual int ReturnADStartLvl() => START_ADS_LV;

    /// <summary>Shows a rewarded advert for the pending <see cref="rewardCallback"/>.</summary>
    public virtual void PlayerRewardAds() { }

    public virtual bool RewardedAdsIsReady() => false;

    /// <summary>The launch app-open advert is no longer wanted.</summary>
    public virtual void NotShowOpenAd() { }

    /// <summary>The game asks for a paced interstitial; the back-end decides whether one is shown.</summary>
    public virtual void ShowNormalInterstitial() { }

    public virtual void ShowForceInterstitial() { }

    public virtual void StopForceInterstitial() { }

    public virtual void HideBanner() { }

    public virtual void ShowBanner() { }

    /// <summary>Asks for a rewarded advert of type <paramref name="rType"/> whose reward is <paramref name="p"/>.</summary>
    public void ShowRewardAds(RewardType rType, Action p)
    {
        rewardCallback = p;
        rewardType = rType;
        PlayerRewardAds();
    }

    /// <summary>A full-screen advert covers the game: game time and sound stop.</summary>
    public void StopTime()
    {
        Time.timeScale = 0f;
        AudioListener.pause = true;
    }

    /// <summary>The advert has gone: game time runs at the scale it had before the first frame, and sound plays.</summary>
    public void ResetTime()
    {
        Time.timeScale = originTimeScale;
        AudioListener.pause = false;
    }

    /// <summary>Freezes the game while the app is paused with an advert up, and lets it run again after.</summary>
    public void OnApplicationPauseOnAds(bool isPaused)
    {
        if (isPaused) StopTime();
        else ResetTime();
    }

    /// <summary>
    /// One frame of a back-end's loop timer: when <see cref="INTER_ADS"/> differs from the
    /// cool-down it replaces it and the count starts again; then the frame's game time is added.
    /// </summary>
    protected static void AdvanceLoopTimer(ref float coolDown, ref float timer)
    {
        if (coolDown != INTER_ADS)
        {
            coolDown = INTER_ADS;
            timer = 0f;
        }
        timer += Time.deltaTime;
    }

    /// <summary>The placement name of the pending reward type, for rewarded-advert analytics events.</summary>
    public string GetGAPlacementByRewardType() => RewardPlacements.Of(rewardType);

    /// <summary>Reads the pacing values once at start-up; a value that does not parse keeps the one in force, with a warning.</summary>
    private static void MyOnRemoteConfigsUpdateFunction()
    {
        if (TryReadNumber("INTER_ADS", "30", out var inter)) INTER_ADS = inter;
        if (TryReadWhole("START_ADS_LV", "3", out var startLevel)) START_ADS_LV = startLevel;
        if (TryReadWhole("AFK_ADS", "20", out var afk)) AFK_ADS = afk;
        if (TryReadWhole("FORCE_ADS", "60", out var force)) FORCE_ADS = force;
        Log.Info(Invariant(INTER_ADS) + "_" + Invariant(START_ADS_LV));
        Log.Info(Invariant(AFK_ADS) + "_" + Invariant(FORCE_ADS));
    }

    private static bool TryReadNumber(string key, string defaultText, out float value)
    {
        var text = GameAnalyticsSdk.GetRemoteConfigsValueAsString(key, defaultText);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        WarnUnparsed(key, text, "a number");
        return false;
    }

    private static bool TryReadWhole(string key, string defaultText, out int value)
    {
        var text = GameAnalyticsSdk.GetRemoteConfigsValueAsString(key, defaultText);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        WarnUnparsed(key, text, "a whole number");
        return false;
    }

    private static void WarnUnparsed(string key, string text, string expected) =>
        Log.Warning($"remote pacing value {key} = \"{text}\" is not {expected}; keeping {key} as it is");

    private static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed class AdsState
    {
        public BaseAdsManager? Instance;
        public float InterAds = 60f;
        public int StartAdsLevel = 3;
        public float AfkAds = 30f;
        public float ForceAds = 180f;
        public float InterAdsRemote = 50f;
        public float AfkAdsRemote = 15f;
        public float ForceAdsRemote = 60f;
        public float InterAdsDefault = 50f;
        public float AfkAdsDefault = 15f;
        public float ForceAdsDefault = 60f;
        public float[] DefaultData;
        public float[] RemoteData;
        public RewardType RewardType = RewardType.Null;

        public AdsState()
        {
            DefaultData = [AfkAdsDefault, ForceAdsDefault, InterAdsDefault];
            RemoteData = [AfkAdsRemote, ForceAdsRemote, InterAdsRemote];
        }
    }
}
