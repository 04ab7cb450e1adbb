using System.Collections;
using System.Globalization;
using System.Numerics;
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
using Pellivar.Platform.Leaderboard;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The HUD's result flow, once the container has decided: the level-complete panel with its
/// multiplier needle, the gold it pays and the count-up, the move to the next level, and the
/// failed panel with retry and skip. Main thread only.
/// </summary>
public sealed partial class InGameUI
{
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

    private static int StoredLevel => PlayerPrefs.GetInt(GameKeys.Level, GameKeys.DefaultLevel);

    // Set once the reward is paid: the level that was played and the scene the stored progress already points at.
    private (int PlayedLevel, int NextScene)? _advance;

    // The level being played, also once the stored progress has moved past it.
    private int PlayedLevel => _advance?.PlayedLevel ?? StoredLevel;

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
        ReportLevelUp();
        BaseAdsManager.INSTANCE?.ShowNormalInterstitial();
        ReportLevelComplete();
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
        ReportLevelFailed();
    }

    /// <summary>Retry control of the failed panel: the level starts again; nothing is reported.</summary>
    public void OnRetryButtonPress() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);

    /// <summary>Skip control of the failed panel: an earned advert moves on as if the level were won.</summary>
    public void FailNextLevel() => BaseAdsManager.INSTANCE?.ShowRewardAds(RewardType.GetSkin, LoadNextLevel);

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

    private void ShowResultStar(int index)
    {
        if (starsParent is null || index >= starsParent.childCount) return;
        starsParent.GetChild(index).Find("Fill")?.gameObject.SetActive(true);
    }
}
