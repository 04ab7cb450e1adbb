using System.Globalization;
using CrossPromotion.Network;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>
/// What the list panels share: the game list of the panel's display style, one tile per game,
/// refreshed when the panel is enabled, when its refresh button is pressed and every 60 seconds of
/// game time. Main thread only; the list arrives asynchronously on the main thread.
/// </summary>
public abstract partial class BaseShowPanel : UIItem, ICrossPromotional
{
    public const float DEFAULT_REFRESH_DURATION = 60f;

    /// <summary>Parent of the created tiles; set in the template.</summary>
    public Transform? appGenerateRoot;

    /// <summary>The tile template; its root carries a <see cref="GameItem"/>.</summary>
    public GameObject? appGameItemPrefab;

    public Button? refreshButton;

    /// <summary>Gates every log line of the panel.</summary>
    public bool enableDebugLog = true;

    protected List<GameObject> appGameItems = [];

    /// <summary>The display style a panel of this name lists.</summary>
    public static CrossPromotionShowType StyleOf(UIPanelName panel) => panel switch
    {
        UIPanelName.ListAppPanel or UIPanelName.ListAppHorizontalPanel => CrossPromotionShowType.FLOAT,
        UIPanelName.SlideListAppPanel or UIPanelName.SlideListAppHorizontalPanel => CrossPromotionShowType.SIDEBAR,
        _ => CrossPromotionShowType.BANNER,
    };

    /// <summary>The tiles of the last generation, in list order.</summary>
    public IReadOnlyList<GameObject> GameItems => appGameItems;

    public override void OnEnable()
    {
        StartRefreshTimer(DEFAULT_REFRESH_DURATION);
        RefreshAppGameItem();
        DebugLog($"Panel启用 - 开始刷新计时器，时长: {Seconds(DEFAULT_REFRESH_DURATION)}秒");
    }

    public override void OnDisable()
    {
        StopRefreshTimer();
        DebugLog("Panel禁用 - 停止刷新计时器");
    }

    /// <summary>Replaces the tiles with the current list; not awaited, the list arrives in a later frame.</summary>
    public async void RefreshAppGameItem()
    {
        DebugLog("开始刷新游戏列表...");
        if (appGameItems.Count > 0)
        {
            DebugLog($"清理现有游戏项，数量: {appGameItems.Count}");
            foreach (var tile in appGameItems) Destroy(tile);
            appGameItems.Clear();
        }
        await GenerateAppGameItem();
    }

    /// <summary>Bound to the refresh button: refreshes at once and restarts the countdown.</summary>
    public void ManualRefresh()
    {
        DebugLog("手动刷新触发");
        RefreshAppGameItem();
        ResetRefreshTimer();
    }

    protected virtual async Task GenerateAppGameItem()
    {
        try
        {
            DebugLog("开始获取游戏列表数据...");
            var style = StyleOf(panelName);
            var games = await HttpHandler.Instance.GetCurrentDisplayAppList(style);
            // A panel closed while its list was on the way has nowhere to put the tiles.
            if (!IsAlive(this)) return;
            if (games is null || games.Count == 0)
            {
                DebugLog("未获取到游戏数据或数据为空", LogLevel.Warning);
                return;
            }
            DebugLog($"成功获取游戏数据，数量: {games.Count}");
            foreach (var game in games)
            {
                var tile = Instantiate(appGameItemPrefab!, appGenerateRoot, false);
                var item = tile.GetComponent<GameItem>() ?? throw new InvalidOperationException($"the tile template \"{appGameItemPrefab!.name}\" has no GameItem");
                item.InitDisplayItem(game, style);
                appGameItems.Add(tile);
            }
            DebugLog($"游戏列表生成完成，总数: {appGameItems.Count}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DebugLog("生成游戏列表时发生错误: " + e.Message, LogLevel.Error);
        }
    }

    /// <summary>Adds the refresh button's listener; the concrete panels add their close buttons.</summary>
    protected void WireRefreshButton() => refreshButton?.onClick.AddListener(ManualRefresh);

    protected void DebugLog(string message, LogLevel level = LogLevel.Info)
    {
        if (!enableDebugLog) return;
        Log.Write(level, string.Format(CultureInfo.InvariantCulture, "[{0}] {1:HH:mm:ss} - {2}", GetType().Name, DateTime.Now, message));
    }

    private static string Seconds(float value) => value.ToString(CultureInfo.InvariantCulture);
}
