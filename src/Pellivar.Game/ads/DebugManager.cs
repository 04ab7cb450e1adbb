using System.Collections;
using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Ads;

/// <summary>
/// The ad timing panel for testers: live clocks since the last interstitial and banner refresh,
/// the idle and forced timers, the last three banner refresh intervals, which value of each
/// pacing threshold is in force (A/B, remote or default) and which ad provider is present. Its
/// buttons ask for a test rewarded advert and start the forced countdown. Single instance that
/// survives scene loads; its opening button shows only in developer builds. Main thread only.
/// </summary>
public sealed class DebugManager : MonoBehaviour
{
    private static readonly EngineLocal<DebugManager?> Live = new();
    public static DebugManager? instance { get => Live.Value; set => Live.Value = value; }

    private static readonly Color RewardYellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public GameObject? debugPanel;
    public GameObject? fps;
    public GameObject? button;

    public float AfkAB, FAB, InterAB;
    public float AfkRemote, FRemote, InterRemote;
    public float AfkDefault, FDefault, InterDefault;

    public Text? Afk_time, F_time, Inter_time, Banner_time;
    public Text? Banner_hist;
    public Text? afkab, fab, interab;
    public Text? afkremote, fremote, interremote;
    public Text? afkdefault, fdefault, interdefault;
    public Text? AdsProvider;
    public Text? reward;

    private float interTime;
    private float afkTime;
    private float bannertime;
    private float forceTime;
    private Queue<float> timeQueue = new();
    private bool trigger;

    /// <summary>Main thread, on creation: the first panel becomes <see cref="instance"/> and survives scene loads; a later one removes itself.</summary>
    public override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (Application.isDebugBuild) button?.SetActive(true);
        timeQueue = new Queue<float>();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Main thread, every frame: the interstitial and banner clocks run whether the panel is shown or not.</summary>
    public override void Update()
    {
        updateInterTimeInterval();
        updateBannerTimeInterval();
    }

    /// <summary>Default reference values, in the order AFK, FORCE, INTER.</summary>
    public void initData(float[] num) => (AfkDefault, FDefault, InterDefault) = (num[0], num[1], num[2]);

    /// <summary>Remote reference values, in the order AFK, FORCE, INTER.</summary>
    public void initRemoteData(float[] num) => (AfkRemote, FRemote, InterRemote) = (num[0], num[1], num[2]);

    public void setInterTime()
    {
        interTime = 0f;
        Log.Info("InterTime");
    }

    /// <summary>A banner refresh: the interval since the last one joins the history, which keeps the last three.</summary>
    public void setBannerTime()
    {
        timeQueue.Enqueue(bannertime);
        bannertime = 0f;
        trigger = true;
        if (timeQueue.Count == 4) timeQueue.Dequeue();
    }

    public void updateAFKTimeInterval(float timeafk)
    {
        afkTime = timeafk;
        Show(Afk_time, afkTime);
    }

    public void updateForceTimeInterval(float time)
    {
        forceTime = time;
        Show(F_time, forceTime);
    }

    public void resetForceTime()
    {
        forceTime = 0f;
        Show(F_time, forceTime);
    }

    public void updateInterTimeInterval()
    {
        interTime += Time.deltaTime;
        Show(Inter_time, interTime);
    }

    public void updateBannerTimeInterval()
    {
        if (trigger)
        {
            trigger = false;
            updateBannerTime();
        }
        bannertime += Time.deltaTime;
        Show(Banner_time, bannertime);
    }

    /// <summary>The history label: the kept intervals, oldest first, each followed by "__".</summary>
    public void updateBannerTime()
    {
        if (Banner_hist is not null) Banner_hist.text = string.Concat(timeQueue.Select(t => OneDecimal(t) + "__"));
    }

    public void onClickDebugPanel()
    {
        if (debugPanel is null) return;
        if (debugPanel.activeSelf)
        {
            debugPanel.SetActive(false);
            return;
        }
        updateTimeInfo();
        adProvider();
        debugPanel.SetActive(true);
    }

    /// <summary>Each threshold in force shows in exactly one column: remote when it equals the remote value, else default, else A/B.</summary>
    public void updateTimeInfo()
    {
        AfkAB = ShowInColumn(BaseAdsManager.AFK_ADS, AfkRemote, AfkDefault, AfkAB, afkremote, afkdefault, afkab);
        FAB = ShowInColumn(BaseAdsManager.FORCE_ADS, FRemote, FDefault, FAB, fremote, fdefault, fab);
        InterAB = ShowInColumn(BaseAdsManager.INTER_ADS, InterRemote, InterDefault, InterAB, interremote, interdefault, interab);
    }

    /// <summary>Names the ad provider whose manager object is in the scene; "MAX" wins over "Topon"; with neither the label stays.</summary>
    public void adProvider()
    {
        if (AdsProvider is null) return;
        if (GameObject.Find("ToponAdsManager") is not null) AdsProvider.text = "Topon";
        if (GameObject.Find("MAXAdsManager") is not null) AdsProvider.text = "MAX";
    }

    public void onClickFps() => fps?.SetActive(!fps.activeSelf);

    /// <summary>Asks for a test rewarded advert; its reward flashes the reward label yellow for two seconds.</summary>
    public void showReward() => BaseAdsManager.INSTANCE?.ShowRewardAds(RewardType.Test, () =>
    {
        if (reward is null) return;
        reward.color = RewardYellow;
        StartCoroutine(WhitenReward());
    });

    public void test() => BaseAdsManager.INSTANCE?.ShowForceInterstitial();

    public void addGold() { }

    public void skipLevel() { }

    private IEnumerator WhitenReward()
    {
        yield return new WaitForSeconds(2f);
        if (reward is not null) reward.color = Color.White;
    }

    private static float ShowInColumn(float current, float remote, float defaultValue, float ab, Text? remoteLabel, Text? defaultLabel, Text? abLabel)
    {
        const int RemoteColumn = 0, DefaultColumn = 1, AbColumn = 2;
        var column = current == remote ? RemoteColumn : current == defaultValue ? DefaultColumn : AbColumn;
        Text?[] labels = [remoteLabel, defaultLabel, abLabel];
        for (var i = 0; i < labels.Length; i++)
            if (labels[i] is { } label) label.text = i == column ? Plain(current) : "-";
        return column == AbColumn ? current : ab;
    }

    private static void Show(Text? label, float seconds)
    {
        if (label is not null) label.text = OneDecimal(seconds);
    }

    private static string OneDecimal(float value) => value.ToString("F1", CultureInfo.InvariantCulture);

    private static string Plain(float value) => value.ToString(CultureInfo.InvariantCulture);
}
