using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Storage;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The level scene's screen layer: head count, container counter, level title and gold during
/// play; the result flow once the container has decided (the level-complete panel with its
/// multiplier needle and gold count-up, or the failed panel with retry and skip); the level
/// reports; and the skin shop. Main thread only; advert rewards arrive on the main thread.
/// </summary>
/// <remarks>
/// This file holds the record and the play; the result flow, the shop and the reports have files
/// of their own.
/// </remarks>
public sealed partial class InGameUI : MonoBehaviour
{
    private const float CountInitDelay = 0.1f;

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

    private static readonly EngineLocal<InGameUI?> Live = new();
    public static InGameUI? instance { get => Live.Value; set => Live.Value = value; }

    public GameObject? rank;
    public Transform? slider;

    /// <summary>This level's gold has been awarded.</summary>
    public bool GoldFlag;

    /// <summary>True while the level-complete panel may still be shown.</summary>
    public bool LevelFlag;

    public bool CoinFlag = true;
    public Button? shopBtn;

    /// <summary>Prefix of the stored skin ownership keys.</summary>
    public string skin = GameKeys.SkinPrefix;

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

    // The gold labels' sizes as laid out: a long balance is shown smaller, never larger.
    private int _goldFontSize;
    private int _winGoldFontSize;
    // The same for the head count, which is sized again only when it changes.
    private int _headCountFontSize;
    private int _shownHeadCount = -1;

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
        ReportLevelStart();
    }

    /// <summary>True once the player has touched the wheel in this level (the shop button is gone).</summary>
    public bool LevelStarted => shopBtn is null || !shopBtn.gameObject.activeInHierarchy;

    /// <summary>Shows or hides the hint that asks the player to turn the wheel.</summary>
    public void ShowStallHint(bool shown)
    {
        if (stallHint is not null && stallHint.activeSelf != shown) stallHint.SetActive(shown);
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }
}
