using System.Globalization;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Storage;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The level scene's screen layer: head count, container counter, level title and gold during
/// play, and the panels that show the outcome the container hands over. Main thread only.
/// </summary>
public sealed class InGameUI : MonoBehaviour
{
    private const int TestGoldGift = 1000;
    private const float CountInitDelay = 0.1f;
    private const float CompletePanelDelay = 1.2f;
    private const float ParticleDistance = 4f;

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

    /// <summary>The wait between two steps of the gold count-up.</summary>
    public readonly WaitForSeconds wait002 = new(0.02f);

    /// <summary>The stored gold balance.</summary>
    public static int MyGold => PlayerPrefs.GetInt(GameKeys.Gold, 0);

    /// <summary>Gold for a star level before any multiplier.</summary>
    public static int BaseReward(int starLevel) => starLevel switch
    {
        3 => 200,
        2 => 100,
        _ => 50,
    };

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
        shopBtn = transform.Find("ShopButton")?.GetComponent<Button>();
        settleUINoThanksBtn = levelCompletePanel?.transform.Find("NoThanks")?.GetComponent<Button>();
        doubleAnimTransform = levelCompletePanel?.transform.Find("Double/Rotation");
        transform.Find("Button")?.GetComponent<Button>()?.onClick.AddListener(GiveTestGold);
        GoldFlag = false;
        rank?.SetActive(false);
    }

    public override void Start()
    {
        if (levelNumber is not null) levelNumber.text = "LEVEL " + PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber, GameKeys.DefaultContinueLevelNumber);
        if (header is not null && header.transform.childCount > 5) slider = header.transform.GetChild(5);
        SetGoldText();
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
        var gold = MyGold.ToString(CultureInfo.InvariantCulture);
        if (goldText is not null) goldText.text = gold;
        if (WinUIGoldText is not null) WinUIGoldText.text = gold;
    }

    /// <summary>Run by name shortly after the start: resets the combined counter.</summary>
    public void CountUIinit() => CountBG_comcount?.countinit();

    /// <summary>The first press on the steering wheel starts the level: the shop button goes away.</summary>
    public void HideShopButton()
    {
        if (shopBtn is null || !shopBtn.gameObject.activeInHierarchy) return;
        shopBtn.gameObject.SetActive(false);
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

    /// <summary>Run by name on success: the HUD strip goes and the level-complete panel follows once per level.</summary>
    public void LevelCompleted()
    {
        header?.SetActive(false);
        if (LevelFlag) Invoke(nameof(ActiveLevelCompletePannel), CompletePanelDelay);
        LevelFlag = false;
    }

    /// <summary>Shows the rank and the level-complete panels with the stars and the reward of <see cref="winStarLevel"/>.</summary>
    public void ActiveLevelCompletePannel()
    {
        rank?.SetActive(true);
        levelCompletePanel?.SetActive(true);
        settleUINoThanksBtn?.gameObject.SetActive(false);
        if (doubleAnimTransform is not null) doubleAnimTransform.localRotation = Quaternion.Identity;
        if (starsParent is not null && winStarLevel > 1)
        {
            ShowResultStar(1);
            if (winStarLevel != 2) ShowResultStar(2);
        }
        if (gainGoldText is not null) gainGoldText.text = "+" + BaseReward(winStarLevel);
        Log.Info("Level Success");
    }

    /// <summary>Run by name on failure: the HUD strip goes and the failed panel shows.</summary>
    public void LevelFailed()
    {
        header?.SetActive(false);
        levelFailedPanel?.SetActive(true);
        Feedback.Play(SoundCue.LevelFail);
    }

    private void ShowResultStar(int index)
    {
        if (starsParent is null || index >= starsParent.childCount) return;
        starsParent.GetChild(index).Find("Fill")?.gameObject.SetActive(true);
    }

    private void GiveTestGold()
    {
        PlayerPrefs.SetInt(GameKeys.Gold, MyGold + TestGoldGift);
        PlayerPrefs.Save();
        SetGoldText();
    }
}
