using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The three star gauges on the HUD and the settle button. The gauges follow the container's raw
/// child count, so the first one is full exactly when the container holds target − 4 balls.
/// </summary>
public sealed class FillStar : MonoBehaviour
{
    private static readonly EngineLocal<FillStar?> Live = new();
    public static FillStar? instance { get => Live.Value; set => Live.Value = value; }

    public int star1Score;
    public int star2Score;
    public int star3Score;
    public Image? star1;
    public Image? star2;
    public Image? star3;

    /// <summary>The settle button, hidden until the first gauge is full.</summary>
    public GameObject? ButtonSkip;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    public override void Start()
    {
        var target = GameManager.instance?.balNum ?? 0;
        star1Score = target;
        star2Score = StarRating.TwoStarThreshold(target);
        star3Score = StarRating.ThreeStarThreshold(target);
        SetFill(star1, 0f);
        SetFill(star2, 0f);
        SetFill(star3, 0f);
        // Woken hidden, before anything is drawn or hit: its sprite is painted now, not on the
        // frame the player fills the first gauge.
        ButtonSkip?.SetActive(true);
        ButtonSkip?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Refreshes the gauges for a raw child count of the container; called every frame by the container.</summary>
    public void StarFill(int count)
    {
        if (count < star1Score)
        {
            SetFill(star1, (float)count / star1Score);
        }
        else if (count < star2Score)
        {
            SetFill(star1, 1f);
            SetFill(star2, (float)(count - star1Score) / (star2Score - star1Score));
        }
        else if (count < star3Score)
        {
            SetFill(star1, 1f);
            SetFill(star2, 1f);
            SetFill(star3, (float)(count - star2Score) / (star3Score - star2Score));
        }
        else
        {
            SetFill(star1, 1f);
            SetFill(star2, 1f);
            SetFill(star3, 1f);
        }
        if (star1 is { fillAmount: 1f }) ButtonSkip?.SetActive(true);
    }

    /// <summary>Settle button action: shows the level-complete panel at once.</summary>
    public void Settlement() => InGameUI.instance?.ActiveLevelCompletePannel();

    private static void SetFill(Image? gauge, float amount)
    {
        if (gauge is not null) gauge.fillAmount = amount;
    }
}
