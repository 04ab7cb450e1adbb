using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Game.Analytics;
using Pellivar.Platform.GameAnalytics;
using Pellivar.Platform.Leaderboard;
using VantrelDravo.Analytics;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The level scene's screen layer: head count, container counter, level title and gold during
/// play; the result flow once the container has decided (the level-complete panel with its
/// multiplier needle and gold count-up, or the failed panel with retry and skip); the level
/// reports; and the skin shop. Main thread only; advert rewards arrive on the main thread.
/// </summary>
public sealed class InGameUI : MonoBehaviour
{
    private const int TestGoldGift = 1000;
    private const float CountInitDelay = 0.1f;
    private const float CompletePanelDelay = 1.2f;
    private const float NoThanksAfterComplete = 3.3f;
    private const float NoThanksWait = 0.2f;
    private const float NoThanksDelay = 1f;
    private const float ParticleDistance = 4f;
    private const int CountUpSteps = 50;
    private const float CountUpStep = 0.02f;
    private const float CountUpHold = 0.2f;
    private const int FlyingCoins = 20;
    private const float CoinSpread = 350f;
    private const float CoinFlight = 1f;
    private const float CoinLife = 0.95f;
    private const float NeedleLimit = 56f;
    private const float NeedleTurnBack = 300f;
    private const float NeedleLowLimit = 304f;
    private const float NeedleTurnForward = 57f;

    /// <summary>Skins 1 to this one are bought with gold; later ones are unlocked by an advert.</summary>
    public const int LastGoldSkin = 5;

    public GameObject? levelCompletePanel;
    public GameObject? levelFailedPanel;
    public GameObject? levelCompletedParticle;
    public GameObject? ballParticle;
    public GameObject? header;
    public GameObject? help;
    public Text? levelNumber;
    public Text? headCount;
    public Text? ballScore;
    public Text? finalBalScore;
    public Text? failText;

    public static InGameUI? instance;

    public GameObject? rank;
    public Transform? slider;

    /// <summary>This level's gold has been awarded.</summary>
    public bool GoldFlag;

    /// <summary>True while the level-complete panel may still be shown.</summary>
    public bool LevelFlag;

    public bool CoinFlag = true;
    public Button? shopBtn;

    /// <summary>Prefix of the stored skin ownership keys.</summary>
    public string skin = "Skin";

    public Button? settleUINoThanksBtn;

    /// <summary>Star level 1 to 3 of the finished level.</summary>
    public int winStarLevel;

    public Transform? doubleAnimTransform;
    public Coroutine? doubleAnim;

    /// <summary>Needle speed in degrees per second about x, y and z.</summary>
    public Vector3 Speed = new(0, 0, 80);

    public GameObject? shopUIPanel;
    public Transform? goodsParent;
    public Button? closeShopBtn;
    public Text? goldText;
    public Transform? starsParent;
    public Text? gainGoldText;
    public Text? WinUIGoldText;
    public GameObject? goldPre;
    public ComCount? CountBG_comcount;

    /// <summary>The "Turn the wheel!" hint shown while the crowd rests.</summary>
    public GameObject? stallHint;

    /// <summary>The failed panel's count of balls in the cup against the count that wins.</summary>
    public Text? failCount;

    /// <summary>The wait between two steps of the gold count-up.</summary>
    public readonly WaitForSeconds wait002 = new(CountUpStep);

    /// <summary>The stored gold balance.</summary>
    public static int MyGold => PlayerPrefs.GetInt(GameKeys.Gold, 0);

    /// <summary>Gold for a star level before any multiplier.</summary>
    public static int BaseReward(int starLevel) => starLevel switch
    {
        3 => 200,
        2 => 100,
        _ => 50,
    };

    /// <summary>The reward multiplier of the needle at <paramref name="z"/> degrees (0 to 360): 5 in the middle, down to 2 at the edges.</summary>
    public static int GetDoubleRate(float z)
    {
        if ((z >= 0 && z <= 11) || (z >= 349 && z <= 360)) return 5;
        if ((z > 11 && z <= 27) || (z >= 333 && z < 349)) return 4;
        if ((z > 27 && z <= 43) || (z >= 317 && z < 333)) return 3;
        return 2;
    }

    /// <summary>How close a lost level came: the balls in the cup against the count that wins (target − 4), as "96 / 111".</summary>
    public static string FailCountText(int balls, int target) =>
        string.Create(CultureInfo.InvariantCulture, $"{balls:N0} / {Math.Max(0, target - 4):N0}");

    /// <summary>The gold price of skin <paramref name="i"/>; skins that are free or unlocked by an advert cost 0.</summary>
    public static int GetSkinPrice(int i) => i switch
    {
        1 or 2 => 500,
        3 or 4 or 5 => 1000,
        _ => 0,
    };

    /// <summary>1 for the default skin, else the stored ownership value under <paramref name="skinKey"/> (0 when unset).</summary>
    public static int GetSkinState(string skinKey, bool defaultSkin) => defaultSkin ? 1 : PlayerPrefs.GetInt(skinKey, 0);

    // The gold labels' sizes as laid out: a long balance is shown smaller, never larger.
    private int _goldFontSize;
    private int _winGoldFontSize;
    // The same for the head count, which is sized again only when it changes.
    private int _headCountFontSize;
    private int _shownHeadCount = -1;

    private static int StoredLevel => PlayerPrefs.GetInt(GameKeys.Level, GameKeys.DefaultLevel);

    // Set once the reward is paid: the level that was played and the scene the stored progress already points at.
    private (int PlayedLevel, int NextScene)? _advance;

    // The level being played, also once the stored progress has moved past it.
    private int PlayedLevel => _advance?.PlayedLevel ?? StoredLevel;

    private string ProgressionName => "Level_" + PlayedLevel.ToString(CultureInfo.InvariantCulture);

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
        shopBtn = transform.Find("ShopButton")?.GetComponent<Button>();
        settleUINoThanksBtn = levelCompletePanel?.transform.Find("NoThanks")?.GetComponent<Button>();
        doubleAnimTransform = levelCompletePanel?.transform.Find("Double/Rotation");
        transform.Find("Button")?.GetComponent<Button>()?.onClick.AddListener(GiveTestGold);
        _goldFontSize = goldText?.fontSize ?? 0;
        _winGoldFontSize = WinUIGoldText?.fontSize ?? 0;
        _headCountFontSize = headCount?.fontSize ?? 0;
        GoldFlag = false;
        rank?.SetActive(false);
    }

    public override void Start()
    {
        if (levelNumber is not null) levelNumber.text = "LEVEL " + PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber, GameKeys.DefaultContinueLevelNumber);
        if (header is not null && header.transform.childCount > 5) slider = header.transform.GetChild(5);
        Rebind(shopBtn, OpenShop);
        Rebind(closeShopBtn, CloseShop);
        Rebind(settleUINoThanksBtn, () =>
        {
            StopNeedle();
            GainGold(1);
        });
        SetGoldText();
        // At once too, so the first drawn frame already reads "0/target"; the timed reset stays as the flow has it.
        CountUIinit();
        Invoke(nameof(CountUIinit), CountInitDelay);
        LevelFlag = true;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the stored gold on the HUD and on the success panel.</summary>
    public void SetGoldText()
    {
        GoldLabel.Show(goldText, MyGold, _goldFontSize);
        GoldLabel.Show(WinUIGoldText, MyGold, _winGoldFontSize);
    }

    /// <summary>Shows the balls in play in the header, in a font that fits its pill.</summary>
    public void ShowHeadCount(int count)
    {
        if (count == _shownHeadCount) return;
        _shownHeadCount = count;
        GoldLabel.ShowFitted(headCount, DecimalText.Of(count), _headCountFontSize);
    }

    /// <summary>Run by name shortly after the start: resets the combined counter.</summary>
    public void CountUIinit() => CountBG_comcount?.countinit();

    /// <summary>
    /// Called on every press of the steering wheel; the first one starts the level: the shop
    /// button goes and the level start is reported (once, as the button stays hidden).
    /// </summary>
    public void HideShopButton()
    {
        if (shopBtn is null || !shopBtn.gameObject.activeInHierarchy) return;
        shopBtn.gameObject.SetActive(false);
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, ProgressionName);
        VantrelGameAnalyticsManager.Instance.TrackGameLevelStart(StoredLevel);
    }

    /// <summary>True once the player has touched the wheel in this level (the shop button is gone).</summary>
    public bool LevelStarted => shopBtn is null || !shopBtn.gameObject.activeInHierarchy;

    /// <summary>Shows or hides the hint that asks the player to turn the wheel.</summary>
    public void ShowStallHint(bool shown)
    {
        if (stallHint is not null && stallHint.activeSelf != shown) stallHint.SetActive(shown);
    }

    /// <summary>Settle button: awards the star level of this moment and shows the success steps soon.</summary>
    public void QuickSettlement()
    {
        var crowd = GameManager.instance;
        var container = FillTriger.instance;
        if (crowd is null || container is null) return;
        winStarLevel = StarRating.For(crowd.balNum, container.BallCount);
        Invoke(nameof(particleComplete), 0.1f);
        Invoke(nameof(LevelCompleted), 0.3f);
        container.MakeChildActive();
    }

    /// <summary>Sets the star level for a score against a target.</summary>
    public void SetLevelCompletedScore(int score, int targetScore) => winStarLevel = StarRating.For(targetScore, score);

    /// <summary>Run by name on success: the celebration effect in front of the camera.</summary>
    public void particleComplete()
    {
        if (levelCompletedParticle is not null && Cam.instance is { } camera)
        {
            var effect = Instantiate(levelCompletedParticle, camera.transform.position + new Vector3(0, 0, ParticleDistance), Quaternion.Identity);
            effect.GetComponentInChildren<ParticleSystem>()?.Play();
        }
        Feedback.Play(SoundCue.LevelComplete);
    }

    /// <summary>The ball effect at the container's marker; bound to the level-complete panel's appearance.</summary>
    public void BallParticle()
    {
        if (ballParticle is not null && FillTriger.instance is { } container && container.transform.childCount > 1)
        {
            var effect = Instantiate(ballParticle, container.transform.GetChild(1).position, Quaternion.Identity);
            effect.GetComponentInChildren<ParticleSystem>()?.Play();
        }
        Feedback.Play(SoundCue.BallCreate);
    }

    /// <summary>Run by name on success: the HUD strip goes and the level-complete panel follows once per level.</summary>
    public void LevelCompleted()
    {
        header?.SetActive(false);
        if (LevelFlag) Invoke(nameof(ActiveLevelCompletePannel), CompletePanelDelay);
        Invoke(nameof(OnNothanksUI), NoThanksAfterComplete);
        LevelFlag = false;
    }

    /// <summary>Shows the rank and the level-complete panels with the stars, the swinging needle and the reward of <see cref="winStarLevel"/>.</summary>
    public void ActiveLevelCompletePannel()
    {
        rank?.SetActive(true);
        levelCompletePanel?.SetActive(true);
        settleUINoThanksBtn?.gameObject.SetActive(false);
        if (doubleAnimTransform is not null) doubleAnimTransform.rotation = Quaternion.Identity;
        StartCoroutine(NoThanksWaitRoutine());
        StopNeedle();
        doubleAnim = StartCoroutine(NeedleRoutine());
        if (starsParent is not null && winStarLevel > 1)
        {
            ShowResultStar(1);
            if (winStarLevel != 2) ShowResultStar(2);
        }
        if (gainGoldText is not null) gainGoldText.text = "+" + BaseReward(winStarLevel);
        Log.Info("Level Success");
        WinUIAnim();
    }

    /// <summary>The rank-climb popup, its places earned by the level just completed, and the dial popping in.</summary>
    public void WinUIAnim()
    {
        rank?.GetComponentInChildren<LeaderboardPopup>()?.ShowProgress(PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber, GameKeys.DefaultContinueLevelNumber));
        var dial = levelCompletePanel?.transform.Find("Double");
        if (dial is null) return;
        dial.localScale = new Vector3(0.1f);
        dial.TweenScale(1f, 0.4f).SetTarget(this);
    }

    /// <summary>Writes the plain reward on the decline button and pops it in; <see cref="Thanks"/> makes it visible.</summary>
    public void OnNothanksUI()
    {
        var noThanks = levelCompletePanel?.transform.Find("NoThanks");
        if (noThanks is null) return;
        if (noThanks.Find("Text")?.GetComponent<Text>() is { } label) label.text = BaseReward(winStarLevel) + " is ENOUGH";
        noThanks.localScale = new Vector3(0.1f);
        noThanks.TweenScale(1f, 0.35f).SetTarget(this);
    }

    /// <summary>Makes the decline button visible.</summary>
    public void Thanks() => levelCompletePanel?.transform.Find("NoThanks")?.gameObject.SetActive(true);

    /// <summary>Claim control: stops the needle and asks for a rewarded advert that pays the reward times the needle's multiplier.</summary>
    public void OnNextButtonPress()
    {
        StopNeedle();
        var rate = GetDoubleRate(NeedleZ());
        BaseAdsManager.INSTANCE?.ShowRewardAds(RewardType.DoubleMoney, () =>
        {
            Log.Info("翻倍倍数：" + rate);
            GainGold(rate);
        });
    }

    /// <summary>
    /// Pays this level's reward times <paramref name="doubleRate"/> once, counts it up on the panel
    /// and moves on. The reward label shows what is paid, since the stopped needle may point at
    /// more than a decline earns.
    /// </summary>
    public void GainGold(int doubleRate)
    {
        if (GoldFlag) return;
        var from = MyGold;
        var paid = BaseReward(winStarLevel) * doubleRate;
        var to = StoredRanges.Add(from, paid);
        if (gainGoldText is not null) gainGoldText.text = "+" + paid.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(CountUp(from, to));
        PlayerPrefs.SetInt(GameKeys.Gold, to);
        // The move to the next level is stored in the same save as the gold that pays for it, so a
        // quit or a kill during the count-up can neither lose the advance nor pay the level twice.
        _advance = (StoredLevel, SceneOrder.AdvanceStoredLevel());
        PlayerPrefs.Save();
        Log.Info($"gold: paid {paid}, balance {to}");
        GoldFlag = true;
        GoldMoveAnim();
    }

    /// <summary>Twenty coins fly from around the screen's centre to the panel's gold balance.</summary>
    public void GoldMoveAnim()
    {
        if (goldPre is null || WinUIGoldText is null) return;
        var target = WinUIGoldText.transform.position;
        for (var k = 0; k < FlyingCoins; k++)
        {
            var offset = new Vector3(GameRandom.Range(-CoinSpread, CoinSpread), GameRandom.Range(-CoinSpread, CoinSpread), 0);
            var coin = Instantiate(goldPre, transform);
            coin.transform.position = transform.position + offset;
            coin.transform.TweenMove(target, CoinFlight).SetTarget(coin.transform);
            Destroy(coin, CoinLife);
        }
    }

    /// <summary>Reports the won level, asks for an interstitial and loads the next level scene.</summary>
    public void LoadNextLevel()
    {
        LevelFlag = true;
        AdjustManager.Instance.SendEvent("Level_up");
        BaseAdsManager.INSTANCE?.ShowNormalInterstitial();
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Complete, ProgressionName);
        VantrelGameAnalyticsManager.Instance.TrackGameLevelSuccessful(PlayedLevel);
        if (_advance is { } advance) SceneManager.LoadScene(advance.NextScene);
        else SceneOrder.LoadNextLevel();
    }

    /// <summary>Run by name on failure: the HUD strip goes, the failed panel shows and the failure is reported.</summary>
    public void LevelFailed()
    {
        header?.SetActive(false);
        levelFailedPanel?.SetActive(true);
        if (failCount is not null) failCount.text = FailCountText(FillTriger.instance?.BallCount ?? 0, GameManager.instance?.balNum ?? 0);
        Feedback.Play(SoundCue.LevelFail);
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Fail, ProgressionName);
        VantrelGameAnalyticsManager.Instance.TrackGameLevelFailed(StoredLevel);
    }

    /// <summary>Retry control of the failed panel: the level starts again; nothing is reported.</summary>
    public void OnRetryButtonPress() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);

    /// <summary>Skip control of the failed panel: an earned advert moves on as if the level were won.</summary>
    public void FailNextLevel() => BaseAdsManager.INSTANCE?.ShowRewardAds(RewardType.GetSkin, LoadNextLevel);

    /// <summary>Shows the shop with its items up to date; the container counter makes room for it.</summary>
    public void OpenShop()
    {
        shopUIPanel?.SetActive(true);
        header?.transform.Find("CountBG")?.gameObject.SetActive(false);
        RefreshShopUI();
    }

    /// <summary>Hides the shop and brings the container counter back.</summary>
    public void CloseShop()
    {
        shopUIPanel?.SetActive(false);
        header?.transform.Find("CountBG")?.gameObject.SetActive(true);
    }

    /// <summary>Redraws every shop item (selected tick, price, advert mark) and binds its button to its skin.</summary>
    public void RefreshShopUI()
    {
        if (goodsParent is null) return;
        var current = PlayerPrefs.GetInt(GameKeys.CurrSkin, 0);
        for (var i = 0; i < goodsParent.childCount; i++)
        {
            var item = goodsParent.GetChild(i);
            var key = skin + i.ToString(CultureInfo.InvariantCulture);
            var owned = GetSkinState(key, i == 0) != 0;
            item.Find("tick")?.gameObject.SetActive(i == current);
            item.Find("Money")?.gameObject.SetActive(i >= 1 && i <= LastGoldSkin && !owned);
            item.Find("img_ads")?.gameObject.SetActive(i > LastGoldSkin && !owned);
            var index = i;
            Rebind(item.Find("Button")?.GetComponent<Button>(), () => OnSkinClicked(index, key));
        }
    }

    private void OnSkinClicked(int index, string key)
    {
        if (index == 0 || PlayerPrefs.GetInt(key, 0) == 1)
        {
            PlayerPrefs.SetInt(GameKeys.CurrSkin, index);
            PlayerPrefs.Save();
            GameManager.instance?.ChangeSkin();
            RefreshShopUI();
        }
        else if (index > LastGoldSkin)
        {
            BaseAdsManager.INSTANCE?.ShowRewardAds(RewardType.GetSkin, () =>
            {
                PlayerPrefs.SetInt(key, 1);
                PlayerPrefs.Save();
                RefreshShopUI();
            });
        }
        else
        {
            var price = GetSkinPrice(index);
            var gold = MyGold;
            if (gold < price) return;
            PlayerPrefs.SetInt(GameKeys.Gold, gold - price);
            PlayerPrefs.SetInt(key, 1);
            PlayerPrefs.Save();
            SetGoldText();
            RefreshShopUI();
        }
    }

    private IEnumerator NoThanksWaitRoutine()
    {
        yield return new WaitForSeconds(NoThanksWait);
        Invoke(nameof(OnNothanksUI), NoThanksDelay);
    }

    // Swings the needle between +56° and −56° and shows the reward of the zone it points at.
    private IEnumerator NeedleRoutine()
    {
        var forward = true;
        var reward = BaseReward(winStarLevel);
        var endOfFrame = new WaitForEndOfFrame();
        while (doubleAnimTransform is not null)
        {
            var angles = doubleAnimTransform.eulerAngles;
            if (forward)
            {
                angles += Speed * Time.deltaTime;
                if (angles.Z >= NeedleLimit && angles.Z <= NeedleTurnBack)
                {
                    angles.Z = NeedleLimit;
                    forward = false;
                }
            }
            else
            {
                angles -= Speed * Time.deltaTime;
                if (angles.Z <= NeedleLowLimit && angles.Z > NeedleTurnForward) forward = true;
            }
            doubleAnimTransform.eulerAngles = angles;
            if (gainGoldText is not null) gainGoldText.text = "+" + (GetDoubleRate(NeedleZ()) * reward).ToString(CultureInfo.InvariantCulture);
            yield return endOfFrame;
        }
    }

    private IEnumerator CountUp(float from, int to)
    {
        for (var k = CountUpSteps; k >= 1; k--)
        {
            from += (to - from) / k;
            GoldLabel.Show(WinUIGoldText, (int)from, _winGoldFontSize);
            yield return wait002;
        }
        yield return new WaitForSeconds(CountUpHold);
        LoadNextLevel();
    }

    private float NeedleZ() => doubleAnimTransform?.eulerAngles.Z ?? 0f;

    private void StopNeedle()
    {
        if (doubleAnim is null) return;
        StopCoroutine(doubleAnim);
        doubleAnim = null;
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    private void ShowResultStar(int index)
    {
        if (starsParent is null || index >= starsParent.childCount) return;
        starsParent.GetChild(index).Find("Fill")?.gameObject.SetActive(true);
    }

    private void GiveTestGold()
    {
        PlayerPrefs.SetInt(GameKeys.Gold, StoredRanges.Add(MyGold, TestGoldGift));
        PlayerPrefs.Save();
        SetGoldText();
    }
}
