/*
 * Exercises the list panels: the style each one asks for, the tiles it builds and the countdown
 * that refreshes its list. Panels are opened through the manager or assembled by Panel, and
 * Seconds moves time on in fixed steps so that countdown values can be compared exactly. Results
 * are read from GetTimerInfo, the timer events and the panel's own log lines as cut out by
 * PanelLines. The list itself arrives asynchronously from a local server, so tests wait for its
 * log lines or leave them out of order checks.
 */
using System.Numerics;
using CrossPromotion.Network;
using CrossPromotion.UI;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Tests.CrossPromotion.UI;

public class ListPanelTests : PanelTest
{
    /// <summary>
    /// A quarter is exact in binary floating point, so four frames add up to one second without
    /// drift.
    /// </summary>
    private const float Quarter = 0.25f;

    /// <summary>
    /// Seconds(30) runs 120 frames; a length that is no multiple of a quarter is rounded to the
    /// nearest frame.
    /// </summary>
    private static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Quarter), Quarter);

    /// <summary>A panel built under the manager's canvas, set up before it is enabled.</summary>
    private static T Panel<T>(UIManager manager, UIPanelName name, Action<T>? setUp = null) where T : BaseShowPanel, new()
    {
        var root = new GameObject(typeof(T).Name, rect: true);
        // Added to an active object, the panel would be enabled at once, before its name, tile
        // root and prefab are set.
        root.SetActive(false);
        root.transform.SetParent(manager.mianCanvasRootRect, false);
        var tiles = new GameObject("Tiles", rect: true);
        tiles.transform.SetParent(root.transform, false);
        var panel = root.AddComponent<T>();
        panel.panelName = name;
        panel.appGenerateRoot = tiles.transform;
        panel.appGameItemPrefab = Resources.Load<GameObject>("Prefab/Tiles/GameTile");
        setUp?.Invoke(panel);
        // Enabling starts the countdown and the first refresh, so setUp has to run before this.
        root.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Picks out the lines that depend on when the server answers and so have no fixed place among
    /// the others.
    /// </summary>
    private static bool FromTheAnswer(string line) =>
        line.StartsWith("成功获取游戏数据", StringComparison.Ordinal) || line.StartsWith("游戏列表生成完成", StringComparison.Ordinal);

    /// <summary>
    /// The 14 characters besides the name are "[" and "] " (3), a time such as 12:34:56 (8) and " -
    /// " (3).
    /// </summary>
    private string[] PanelLines(string panel) => [.. LogLines.Lines.Where(l => l.Message.StartsWith($"[{panel}] ", StringComparison.Ordinal)).Select(l => l.Message[(panel.Length + 14)..])];

    [Fact]
    public void Opening_starts_the_countdown_then_refreshes_and_asks_for_the_panels_style()
    {
        var manager = Start();
        manager.OpenPanel(UIPanelName.ListAppPanel, false);
        // When the local server answers before the panel's await looks, the list's own lines come in between.
        Assert.Equal(["刷新计时器已启动，时长: 60秒", "开始刷新游戏列表...", "开始获取游戏列表数据...", "Panel启用 - 开始刷新计时器，时长: 60秒"], PanelLines("ListAppPanel").Where(l => !FromTheAnswer(l)));
        Assert.Contains("[HttpHandler] 开始获取当前显示的app列表, 样式: FLOAT", Info);
        // Checks the time stamp whose fixed width PanelLines relies on.
        Assert.Matches(@"^\[ListAppPanel\] \d\d:\d\d:\d\d - ", LogLines.Lines.First(l => l.Message.StartsWith("[ListAppPanel]", StringComparison.Ordinal)).Message);
    }

    /// <summary>
    /// Upright and horizontal variants share a style, and names that are not list panels fall back
    /// to BANNER.
    /// </summary>
    [Theory]
    [InlineData(UIPanelName.ListAppPanel, CrossPromotionShowType.FLOAT)]
    [InlineData(UIPanelName.ListAppHorizontalPanel, CrossPromotionShowType.FLOAT)]
    [InlineData(UIPanelName.SlideListAppPanel, CrossPromotionShowType.SIDEBAR)]
    [InlineData(UIPanelName.SlideListAppHorizontalPanel, CrossPromotionShowType.SIDEBAR)]
    [InlineData(UIPanelName.BannerListAppPanel, CrossPromotionShowType.BANNER)]
    [InlineData(UIPanelName.BannerListAppHorizontalPanel, CrossPromotionShowType.BANNER)]
    [InlineData(UIPanelName.None, CrossPromotionShowType.BANNER)]
    [InlineData(UIPanelName.GetRewardPanel, CrossPromotionShowType.BANNER)]
    public void A_panels_name_chooses_the_style_it_lists(UIPanelName name, CrossPromotionShowType style) =>
        Assert.Equal(style, BaseShowPanel.StyleOf(name));

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.6f)]
    public void Three_games_give_three_tiles_in_list_order_at_the_panels_scale(bool horizontal, float scale)
    {
        var manager = Start(Catalog(0, Game("one", true), Game("two", false), Game("three", true)));
        BaseShowPanel panel = horizontal
            ? Panel<SlideListAppHorizontalPanel>(manager, UIPanelName.SlideListAppHorizontalPanel)
            : Panel<SlideListAppPanel>(manager, UIPanelName.SlideListAppPanel);
        FramesUntil(() => LogLines.Contains("游戏列表生成完成，总数: 3"));
        Frames(1);
        // The children of the tile root are compared, since their order is the order on screen.
        Assert.Equal(["one", "two", "three"], panel.appGenerateRoot!.Children.Select(t => t.gameObject.GetComponent<GameItem>()!.Game!.gameName));
        Assert.All(panel.GameItems, t => Assert.Equal(new Vector3(scale), t.transform.localScale));
        Assert.Contains("[HttpHandler] 开始获取当前显示的app列表, 样式: SIDEBAR", Info);
    }

    [Fact]
    public void The_countdown_ticks_each_second_and_refreshes_the_list_when_it_runs_out()
    {
        var manager = Start();
        var panel = Panel<ListAppPanel>(manager, UIPanelName.ListAppPanel);
        // The first second is counted as soon as the panel is enabled: 59 left and 1 gone. The
        // last two values add up to the length.
        Assert.Equal(new TimerInfo(true, false, 60, 59, 1), panel.GetTimerInfo());
        Seconds(30);
        Assert.Equal(new TimerInfo(true, false, 60, 29, 31), panel.GetTimerInfo());
        Assert.Contains("计时器运行中，剩余时间: 30秒", PanelLines("ListAppPanel"));

        // This completes 60 s: the countdown runs out, refreshes and starts over, again with its
        // first second already taken.
        Seconds(30);
        Assert.Single(PanelLines("ListAppPanel"), "计时器到期，执行自动刷新");
        Assert.Equal(59, panel.GetTimerInfo().RemainingTime);
        // One refresh from enabling the panel and one from the countdown.
        Assert.Equal(2, PanelLines("ListAppPanel").Count(l => l == "开始刷新游戏列表..."));

        panel.StopRefreshTimer();
        Assert.False(panel.GetTimerInfo().IsRunning);
        // Long enough for two more countdowns, so a stopped timer that still ran would add a
        // second line.
        Seconds(120);
        Assert.Single(PanelLines("ListAppPanel"), "计时器到期，执行自动刷新");
    }

    [Fact]
    public void A_paused_countdown_holds_and_goes_on_from_where_it_stood()
    {
        var manager = Start();
        var panel = Panel<ListAppPanel>(manager, UIPanelName.ListAppPanel);
        // 59 left at the start minus 29 leaves the 30 expected below.
        Seconds(29);
        panel.PauseRefreshTimer();
        // A second pause changes nothing and is not logged, as the count at the end shows.
        panel.PauseRefreshTimer();
        Seconds(10);
        Assert.Equal(new TimerInfo(true, true, 60, 30, 30), panel.GetTimerInfo());
        panel.ResumeRefreshTimer();
        // 29 s before the pause and 30 s after it make 59, one short of running out; the 10 s
        // paused do not count.
        Seconds(30);
        Assert.DoesNotContain("计时器到期，执行自动刷新", PanelLines("ListAppPanel"));
        Seconds(1);
        Assert.Contains("计时器到期，执行自动刷新", PanelLines("ListAppPanel"));
        Assert.Equal(1, PanelLines("ListAppPanel").Count(l => l == "刷新计时器已暂停"));
        Assert.Equal(1, PanelLines("ListAppPanel").Count(l => l == "刷新计时器已恢复"));
    }

    [Fact]
    public void The_refresh_button_refreshes_at_once_and_restarts_the_countdown_with_its_events_in_order()
    {
        var manager = Start();
        var panel = OpenList<ListAppPanel>(manager, UIPanelName.ListAppPanel);
        // Brings the countdown down to 49, so that the 59 after the click can only come from a
        // restart.
        Seconds(10);
        var events = new List<string>();
        panel.OnTimerStop += () => events.Add("stop");
        panel.OnTimerTick += left => events.Add("tick " + left);
        panel.OnTimerStart += () => events.Add("start");
        panel.OnTimerReset += () => events.Add("reset");
        // A copy is needed, because the refresh replaces the panel's tiles.
        var before = panel.GameItems.ToArray();

        Click(panel.refreshButton);
        // The first tick is raised while the countdown is being started, so it comes before the
        // start event; reset comes last, once stop and start are done.
        Assert.Equal(["stop", "tick 59", "start", "reset"], events);
        FramesUntil(() => panel.GameItems.Count == 4);
        Frames(1);
        // The old tiles must be destroyed and not merely dropped from the list.
        Assert.All(before, t => Assert.False(EngineObject.IsAlive(t)));
        Assert.DoesNotContain(panel.GameItems, before.Contains);
        Assert.Equal(59, panel.GetTimerInfo().RemainingTime);
    }

    [Fact]
    public void Without_a_countdown_stop_pause_resume_and_reset_do_nothing_and_the_button_only_refreshes()
    {
        var manager = Start();
        var panel = Panel<ListAppPanel>(manager, UIPanelName.ListAppPanel);
        // The list is built at once when the local server answers before the panel's await looks,
        // else frames later; waiting for it makes the refresh below always clear the same tiles.
        FramesUntil(() => LogLines.Contains("游戏列表生成完成"));
        var tiles = panel.GameItems.Count;
        // Stopping a running countdown does log, so the lines are counted only after this call.
        panel.StopRefreshTimer();
        // Only the panel's own lines: the local server logs from its own threads as it answers.
        var lines = PanelLines("ListAppPanel").Length;
        var events = 0;
        panel.OnTimerStop += () => events++;
        panel.OnTimerReset += () => events++;
        panel.StopRefreshTimer();
        panel.PauseRefreshTimer();
        panel.ResumeRefreshTimer();
        panel.ResetRefreshTimer();
        // Also marks where the lines of the manual refresh begin in the slice below.
        var logged = PanelLines("ListAppPanel").Length;
        Assert.Equal(lines, logged);
        panel.ManualRefresh();
        // With no countdown running, the manual refresh raises neither stop nor reset.
        Assert.Equal(0, events);
        // The answer may come at once (cached, or quicker than the await); its lines then follow these.
        Assert.Equal(["手动刷新触发", "开始刷新游戏列表...", $"清理现有游戏项，数量: {tiles}", "开始获取游戏列表数据..."], PanelLines("ListAppPanel")[logged..][..4]);
    }

    [Fact]
    public void The_remaining_time_can_be_shown_and_the_log_switched_off()
    {
        var manager = Start();
        var label = new GameObject("Label", rect: true).AddComponent<Text>();
        // Set before the panel is enabled, since enabling already writes log lines and the first
        // label text.
        Panel<BannerListAppPanel>(manager, UIPanelName.BannerListAppPanel, p =>
        {
            p.enableDebugLog = false;
            p.showTimerInUI = true;
            p.timerDisplayText = label;
        });
        // The label shows the first tick at once, without a frame having passed.
        Assert.Equal("下次刷新: 00:59", label.text);
        Seconds(2);
        Assert.Equal("下次刷新: 00:57", label.text);
        Assert.DoesNotContain(LogLines.Lines, l => l.Message.StartsWith("[BannerListAppPanel]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_countdown_on_an_inactive_panel_warns_and_does_not_run()
    {
        var manager = Start();
        var panel = Panel<ListAppPanel>(manager, UIPanelName.ListAppPanel);
        panel.gameObject.SetActive(false);
        panel.StartRefreshTimer(30);
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.EndsWith("无法启动计时器：游戏对象未激活"));
        // The new length of 30 is stored although the start is refused. No first second is taken,
        // so all 30 remain.
        Assert.Equal(new TimerInfo(false, false, 30, 30, 0), panel.GetTimerInfo());
    }

    [Fact]
    public void A_failed_list_leaves_the_panel_empty_with_a_warning()
    {
        // The catalog holds no games, which the panel treats as having received no data.
        var manager = Start(Catalog(0));
        var panel = Panel<ListAppPanel>(manager, UIPanelName.ListAppPanel);
        // The warning comes only once the answer has arrived; checking for tiles earlier would
        // pass without proving anything.
        FramesUntil(() => LogLines.Contains("未获取到游戏数据或数据为空"));
        Assert.Empty(panel.GameItems);
    }
}
