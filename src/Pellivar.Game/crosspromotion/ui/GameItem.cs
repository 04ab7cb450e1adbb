using CrossPromotion.Archive;
using CrossPromotion.Core;
using CrossPromotion.Network;
using CrossPromotion.Utils;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>
/// One promoted game in a list panel: icon, name, gift mark, play button and icon button. A tap on
/// play reports the click and has the core watch for the install; the store opens while the game
/// is missing, and a seen install of a rewarded game is recorded and opens the reward panel. Main
/// thread only.
/// </summary>
public sealed class GameItem : MonoBehaviour
{
    public Image? gameIcon;
    public Text? gameName;
    public Button? gamePlayButton;
    public Image? giftIcon;

    /// <summary>Opens the reward preview (floating and side lists only).</summary>
    public Button? iconMainButton;

    /// <summary>Gift art of a game without reward; such games hide the gift mark.</summary>
    public Sprite? nonPromotionIcon;

    public Sprite? needPromotionIcon;
    public Sprite? alreadyPromotionIcon;

    private GameInfo? gameInfo;

    // The one install callback of this tile, so repeated taps register the same object with the core.
    private Action<bool>? _installCallback;

    /// <summary>The game shown, once initialised.</summary>
    public GameInfo? Game => gameInfo;

    /// <summary>Called once by the panel right after copying the tile; the icon arrives in a later frame.</summary>
    public async void InitDisplayItem(GameInfo? info, CrossPromotionShowType fromShowType)
    {
        if (info is null) return;
        gameInfo = info;
        _installCallback = OnInstallStatus;
        if (gameName is not null) gameName.text = info.gameName ?? "";
        if (fromShowType is CrossPromotionShowType.FLOAT or CrossPromotionShowType.SIDEBAR && iconMainButton is not null)
        {
            iconMainButton.onClick.RemoveAllListeners();
            iconMainButton.onClick.AddListener(OnPreview);
        }
        if (gamePlayButton is not null)
        {
            gamePlayButton.onClick.RemoveAllListeners();
            gamePlayButton.onClick.AddListener(OnPlay);
        }
        var icon = await HttpManager.Instance.DownloadImageAsync(info.gameIcon ?? "", true);
        if (!IsAlive(this)) return;
        if (icon.IsSuccess && icon.Data is { } texture)
        {
            if (gameIcon is not null) gameIcon.sprite = Sprite.Create(texture);
        }
        else Log.Error("Failed to download image: " + icon.ErrorMessage);
        RefreshPromotionStatus();
    }

    /// <summary>Shows the gift mark of a rewarded game: still to earn today, or already granted.</summary>
    public void RefreshPromotionStatus()
    {
        if (gameInfo is null || !IsAlive(giftIcon)) return;
        if (!gameInfo.recommendStatus)
        {
            giftIcon!.gameObject.SetActive(false);
            return;
        }
        giftIcon!.gameObject.SetActive(true);
        giftIcon.sprite = ArchiveManager.Instance.IsGameAlreadyPromotion(gameInfo.gamePkgName) ? alreadyPromotionIcon : needPromotionIcon;
    }

    private void OnPreview()
    {
        if (gameInfo is not { recommendStatus: true }) return;
        if (UIManager.Instance.OpenPanel(UIPanelName.GetRewardPanel, false) is GetRewardPanel panel)
        {
            panel.gamePkgName = gameInfo.gamePkgName;
            panel.SetRewardRecieveButtonVisibility(false);
        }
    }

    private async void OnPlay()
    {
        if (gameInfo is null) return;
        var package = gameInfo.gamePkgName ?? "";
        CrossPromotionCore.Instance.AddFindTargetGameInstallStatusTask(package, _installCallback);
        await HttpHandler.Instance.ClickGame(package);
    }

    // Held by the core, so it may arrive after the tile is gone: the reward is still recorded and
    // its panel opened; only the gift mark is left alone then.
    private void OnInstallStatus(bool isInstalled)
    {
        var game = gameInfo!;
        if (isInstalled)
        {
            var archive = ArchiveManager.Instance;
            if (!archive.IsGameAlreadyPromotion(game.gamePkgName) && game.recommendStatus)
            {
                archive.AddGameAlreadyPromotion(game.gamePkgName);
                if (UIManager.Instance.OpenPanel(UIPanelName.GetRewardPanel, false) is GetRewardPanel panel) panel.gamePkgName = game.gamePkgName;
            }
        }
        else if (string.IsNullOrEmpty(game.gameUrl))
        {
            UtilsManager.OpenOutSideMarketUrl(game.gamePkgName);
            Log.Info("[GameItem] 打开游戏商店");
        }
        else
        {
            UtilsManager.OpenOutSideWebURL(game.gameUrl);
            Log.Info("[GameItem] 打开游戏商店网站");
        }
        if (IsAlive(this)) RefreshPromotionStatus();
    }
}
