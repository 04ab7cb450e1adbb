using CrossPromotion.Core;
using CrossPromotion.Network;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>
/// Shows the install rewards of "Config/RewardConfig". In claim mode (after an install was seen)
/// its claim button, and its close button too, hand the rewards to the host game's hook, report
/// the claim and close the panel; in preview mode the claim button is hidden and closing only
/// closes. Main thread only.
/// </summary>
public sealed class GetRewardPanel : UIItem
{
    public const string DEFAULT_CONFIG_PATH = "Config/RewardConfig";

    public Transform? rewardItemDisplayRoot;

    /// <summary>The row template; its root carries a <see cref="RewardItem"/>.</summary>
    public GameObject? rewardItemPrefab;

    public Button? closeButton;
    public Button? getRewardButton;

    /// <summary>The game whose reward is shown and reported; set by the opener.</summary>
    public string? gamePkgName;

    [SerializeField] private RewardConfig? rewardConfig;

    /// <summary>Claim mode (true) or preview mode (false).</summary>
    public bool showRewardRecieveButton = true;

    private bool _claiming;

    /// <summary>The configuration in use, once loaded.</summary>
    public RewardConfig? Config => rewardConfig;

    /// <summary>Main thread, before the first frame: after the opener has set the package and the mode.</summary>
    public override void Start()
    {
        LoadRewardConfig();
        CreateRewardItems();
        InitUIFunction(showRewardRecieveButton);
    }

    public void SetRewardRecieveButtonVisibility(bool canShow)
    {
        showRewardRecieveButton = canShow;
        InitUIFunction(canShow);
    }

    public void SetRewardConfig(RewardConfig? config)
    {
        rewardConfig = config;
        ReloadRewardConfig();
    }

    public void ReloadRewardConfig()
    {
        LoadRewardConfig();
        if (rewardItemDisplayRoot is not null)
        {
            for (var i = rewardItemDisplayRoot.childCount - 1; i >= 0; i--) Destroy(rewardItemDisplayRoot.GetChild(i).gameObject);
        }
        CreateRewardItems();
    }

    private void LoadRewardConfig()
    {
        if (rewardConfig is null)
        {
            CrossPromotionIcons.Register();
            rewardConfig = Resources.Load<RewardConfig>(DEFAULT_CONFIG_PATH);
            if (rewardConfig is null)
            {
                Log.Error("无法加载奖励配置文件：" + DEFAULT_CONFIG_PATH);
                return;
            }
        }
        if (!rewardConfig.ValidateConfig(out var message)) Log.Error("奖励配置验证失败：" + message);
    }

    private void CreateRewardItems()
    {
        if (rewardConfig?.RewardItemConfigs is null)
        {
            Log.Warning("奖励配置为空，无法创建奖励物品");
            return;
        }
        foreach (var entry in rewardConfig.RewardItemConfigs)
        {
            if (entry is null || !entry.IsValid())
            {
                Log.Warning("跳过无效的奖励物品配置");
                continue;
            }
            var row = Instantiate(rewardItemPrefab!, rewardItemDisplayRoot, false);
            if (row.GetComponent<RewardItem>() is { } item) item.InitDisplay(entry);
            else Log.Error("奖励物品预制体缺少 RewardItem 组件");
        }
    }

    private void InitUIFunction(bool canShowRewardRecieveButton)
    {
        closeButton?.onClick.RemoveAllListeners();
        getRewardButton?.onClick.RemoveAllListeners();
        if (canShowRewardRecieveButton)
        {
            getRewardButton?.gameObject.SetActive(true);
            getRewardButton?.onClick.AddListener(GetReward);
            closeButton?.onClick.AddListener(GetReward);
        }
        else
        {
            getRewardButton?.gameObject.SetActive(false);
            closeButton?.onClick.AddListener(CloseUIItem);
        }
    }

    private async void GetReward()
    {
        // A second press while the claim is on its way would hand out the rewards twice.
        if (_claiming) return;
        Log.Info("[GetRewardPanel] 领取奖励");
        if (!showRewardRecieveButton)
        {
            CloseUIItem();
            return;
        }
        _claiming = true;
        if (CrossPromotionCore.Instance.OnGetReward is { } hook && rewardConfig is not null) hook(rewardConfig.RewardItemConfigs);
        if (!string.IsNullOrEmpty(gamePkgName) && await HttpHandler.Instance.ClickGiftGet(gamePkgName))
            Log.Info("[GetRewardPanel] 领取奖励上报成功, 上报包名: " + gamePkgName);
        if (IsAlive(this)) CloseUIItem();
    }
}
