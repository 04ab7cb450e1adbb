using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>The stars and the score on the rank panel, taken from the HUD gauges and the container when the panel starts.</summary>
public sealed class RankStar : MonoBehaviour
{
    /// <summary>Three children, star 1 to 3; the first child of each carries the star's image.</summary>
    public Transform? StarCount;
    public Text? currScore;

    public override void Awake()
    {
        for (var star = 0; star < 3; star++) SetStar(star, 0f);
    }

    public override void Start()
    {
        var gauges = FillStar.instance;
        if (gauges?.star3 is { fillAmount: 1f }) SetStar(2, 1f);
        if (gauges?.star2 is { fillAmount: 1f }) SetStar(1, 1f);
        SetStar(0, 1f);
        if (currScore is not null && FillTriger.instance is { } container)
            currScore.text = container.BallCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetStar(int star, float amount)
    {
        if (StarCount is null || star >= StarCount.childCount) return;
        var holder = StarCount.GetChild(star);
        if (holder.childCount > 0 && holder.GetChild(0).GetComponent<Image>() is { } image) image.fillAmount = amount;
    }
}
