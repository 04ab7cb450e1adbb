using CrossPromotion.Core;
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>One row of the reward panel: the reward's icon and amount. Main thread.</summary>
public sealed class RewardItem : MonoBehaviour
{
    public Image? icon;
    public Text? itemNumCount;

    public void InitDisplay(RewardItemConfig rewardItemConfig)
    {
        if (icon is not null) icon.sprite = rewardItemConfig.itemIcon;
        if (itemNumCount is not null) itemNumCount.text = rewardItemConfig.itemRewardNum ?? "";
    }
}
