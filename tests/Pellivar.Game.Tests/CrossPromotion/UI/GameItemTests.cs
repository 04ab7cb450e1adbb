/*
 * Clicks the tiles of an opened list panel and checks where each click leads: to an address in
 * Opened, to a click report in Reports() or to a GetRewardPanel. A test opens the list with its
 * own games through Open, picks a tile with Tile and sets the install state before or after the
 * click. An install made after the click is noticed only by polling, so those tests run frames
 * with UntilPolled before looking. ArchiveManager holds whether a game has already been rewarded,
 * which decides the gift icon and whether a claim opens.
 */
using CrossPromotion.Archive;
using CrossPromotion.Network;
using CrossPromotion.UI;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Platform;
using Pellivar.Platform.Device;

namespace Pellivar.Game.Tests.CrossPromotion.UI;

public class GameItemTests : PanelTest
{
    /// <summary>
    /// Single makes the lookup fail when a game has no tile or more than one. The id "gift" stands
    /// for the package "com.test.gift".
    /// </summary>
    private static GameItem Tile(ListAppPanel panel, string id) =>
        panel.GameItems.Select(t => t.GetComponent<GameItem>()!).Single(g => g.Game!.gamePkgName == "com.test." + id);


    private (UIManager Manager, ListAppPanel Panel) Open(params System.Text.Json.Nodes.JsonObject[] games)
    {
        var manager = Start(Catalog(0, games));
        return (manager, OpenList<ListAppPanel>(manager, UIPanelName.ListAppPanel));
    }

    /// <summary>
    /// Runs enough frames for the polling task to come round and see an install.
    /// </summary>
    private static void UntilPolled() => Frames(75);

    [Fact]
    public void A_rewarded_game_opens_the_store_and_its_seen_install_is_recorded_and_opens_the_claim()
    {
        var (manager, panel) = Open(Game("gift", true));
        var tile = Tile(panel, "gift");
        Assert.True(tile.giftIcon!.gameObject.activeSelf);
        Assert.Same(tile.needPromotionIcon, tile.giftIcon.sprite);

        Click(tile.gamePlayButton);
        // The report travels to the local server, so it may arrive some frames after the store has
        // opened.
        FramesUntil(() => Reports().Length == 1 && Opened.Count == 1);
        Assert.Equal(["market://details?id=com.test.gift"], Opened);
        Assert.Contains("[GameItem] 打开游戏商店", Info);
        Assert.Equal(["gameClick com.test.gift"], Reports());
        // The game is not installed yet, so there is nothing to claim.
        Assert.Null(OpenPanelOf<GetRewardPanel>(manager));

        PlatformServices.Store!.Current!.Install();
        UntilPolled();
        Assert.True(ArchiveManager.Instance.IsGameAlreadyPromotion("com.test.gift"));
        Assert.Same(tile.alreadyPromotionIcon, tile.giftIcon.sprite);
        // The install must open one claim panel only, even though polling runs over many frames.
        Assert.Single(manager.displayPanelList, p => p.GetComponent<GetRewardPanel>() is not null);
        var reward = OpenPanelOf<GetRewardPanel>(manager)!;
        Assert.Equal("com.test.gift", reward.gamePkgName);
        Frames(1);
        Assert.True(reward.getRewardButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_game_without_reward_shows_no_gift_and_its_install_opens_nothing()
    {
        var (manager, panel) = Open(Game("plain", false));
        var tile = Tile(panel, "plain");
        Assert.False(tile.giftIcon!.gameObject.activeSelf);
        // The icon previews a reward, so without one its click opens nothing.
        Click(tile.iconMainButton);
        Assert.Null(OpenPanelOf<GetRewardPanel>(manager));

        Click(tile.gamePlayButton);
        Frames(2);
        PlatformServices.Store!.Current!.Install();
        UntilPolled();
        // Polling still runs for a game without a reward and drops its task on the install; only
        // the claim and the archive entry are left out.
        Assert.Contains("[CrossPromotion] 检测到游戏 com.test.plain 已安装，移除轮询任务", Info);
        Assert.Null(OpenPanelOf<GetRewardPanel>(manager));
        Assert.False(ArchiveManager.Instance.IsGameAlreadyPromotion("com.test.plain"));
    }

    [Fact]
    public void An_installed_game_not_rewarded_today_opens_the_claim_at_once_without_the_store()
    {
        var (manager, panel) = Open(Game("gift", true));
        // Installed before the click, so the click itself finds the game and neither the store nor
        // polling is needed.
        AndroidDevice.Packages!.Install("com.test.gift");
        Click(Tile(panel, "gift").gamePlayButton);
        Frames(2);
        Assert.NotNull(OpenPanelOf<GetRewardPanel>(manager));
        Assert.Empty(Opened);
    }

    [Fact]
    public void An_installed_game_rewarded_today_only_reports_the_click()
    {
        var (manager, panel) = Open(Game("gift", true));
        AndroidDevice.Packages!.Install("com.test.gift");
        ArchiveManager.Instance.AddGameAlreadyPromotion("com.test.gift");
        var tile = Tile(panel, "gift");
        // The tile was drawn before the archive entry was added and shows the new state only after
        // a refresh.
        tile.RefreshPromotionStatus();
        Assert.Same(tile.alreadyPromotionIcon, tile.giftIcon!.sprite);
        Click(tile.gamePlayButton);
        FramesUntil(() => Reports().Length == 1);
        // Two more frames after the report give an unwanted panel or store page time to show up.
        Frames(2);
        Assert.Equal(["gameClick com.test.gift"], Reports());
        Assert.Null(OpenPanelOf<GetRewardPanel>(manager));
        Assert.Empty(Opened);
    }

    [Fact]
    public void A_game_with_a_web_address_opens_that_address_unchanged()
    {
        // The query string is there to show that the address is passed on without being rebuilt or
        // trimmed.
        var (_, panel) = Open(Game("web", true, "https://example.com/games/web?from=pellivar"));
        Click(Tile(panel, "web").gamePlayButton);
        Frames(2);
        Assert.Equal(["https://example.com/games/web?from=pellivar"], Opened);
        Assert.Contains("[GameItem] 打开游戏商店网站", Info);
    }

    [Fact]
    public void Two_taps_before_the_install_open_the_store_twice_and_keep_one_polling_task()
    {
        var (_, panel) = Open(Game("gift", true));
        var tile = Tile(panel, "gift");
        Click(tile.gamePlayButton);
        Frames(2);
        // The store opens on each tap, but the polling list already holds the package, so its time
        // is refreshed instead of a second task being added.
        Click(tile.gamePlayButton);
        Frames(2);
        Assert.Equal(2, Opened.Count);
        Assert.Contains("[CrossPromotion] 游戏包名 com.test.gift 已在轮询列表中，刷新轮询时间", Info);
        Assert.Equal(2, Info.Count(l => l == "[CrossPromotion] 点击触发游戏 com.test.gift 安装状态回调: 未安装"));
    }

    [Fact]
    public void The_icon_previews_the_reward_in_list_styles_and_keeps_the_templates_listeners_in_a_banner()
    {
        var (manager, panel) = Open(Game("gift", true));
        Click(Tile(panel, "gift").iconMainButton);
        Frames(1);
        var preview = OpenPanelOf<GetRewardPanel>(manager)!;
        // A preview shows the reward without letting the player take it, so the claim button stays
        // hidden.
        Assert.False(preview.showRewardRecieveButton);
        Assert.False(preview.getRewardButton!.gameObject.activeSelf);

        var banner = EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Tiles/GameRow")!).GetComponent<GameItem>()!;
        var pressed = 0;
        // The listener is added before InitDisplayItem, because the point is that setting up a
        // banner tile leaves existing listeners in place.
        banner.iconMainButton!.onClick.AddListener(() => pressed++);
        banner.InitDisplayItem(Tile(panel, "gift").Game, CrossPromotionShowType.BANNER);
        Click(banner.iconMainButton);
        Assert.Equal(1, pressed);
        // The one reward panel is still the preview opened from the list tile; the banner click
        // added none.
        Assert.Single(manager.displayPanelList, p => p.GetComponent<GetRewardPanel>() is not null);
    }
}
