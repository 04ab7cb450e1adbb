/*
 * Checks how the core tells a callback whether a promoted game is installed: in the frame after a
 * tap, and again when a polling pass sees a change. Two clocks matter: passes follow scaled game
 * time, while the five-minute limit follows real time, which Clock moves. The constructor creates
 * the core and steps one frame, so the tests know where they stand within the pass interval. They
 * then add the game, change Packages or a clock, step frames, and check the callbacks and the log.
 */
using CrossPromotion.Core;
using Pellivar.Engine.Timing;
using Pellivar.Platform.Device;

namespace Pellivar.Game.Tests.CrossPromotion.Core;

public sealed class InstallPollingTests : CrossPromotionTest
{
    private const string Game = "com.promoted.game";
    /// <summary>
    /// Counted in frames: 60 frames of the default length make one second of game time.
    /// </summary>
    private const int Second = 60;
    private readonly List<bool> _heard = [];
    private readonly CrossPromotionCore _core;

    public InstallPollingTests()
    {
        _core = CrossPromotionCore.Instance;
        Frames(1);
    }

    /// <summary>
    /// Keeps the lines of the two tags and cuts the tag off. The query is lazy, so it reads the log
    /// afresh at each use and counts taken before and after can be compared.
    /// </summary>
    private IEnumerable<string> PollingLog => LogLines.Lines.Select(l => l.Message).Where(m => m.StartsWith("[CrossPromotion] ", StringComparison.Ordinal) || m.StartsWith("[AndroidUtils] ", StringComparison.Ordinal))
        .Select(m => m[(m.IndexOf(' ') + 1)..]);

    private void Add(Action<bool>? callback = null) => _core.AddFindTargetGameInstallStatusTask(Game, callback ?? _heard.Add);

    /// <summary>Frames until just past the next polling pass (the routine passes once per second of game time from the enable).</summary>
    private static void ToNextPass() => Frames(Second);

    [Fact]
    public void ATapDeliversTheStateInTheNextFrameAndPassesStaySilentWhileNothingChanges()
    {
        Add();
        Assert.Equal([$"添加游戏包名 {Game} 到轮询列表, 当前轮询列表数量: 1"], PollingLog);
        Assert.Empty(_heard);

        Frames(1);
        Assert.Equal([false], _heard);
        Assert.Equal($"点击触发游戏 {Game} 安装状态回调: 未安装", PollingLog.Last());

        var before = PollingLog.Count();
        Frames(5 * Second);
        Assert.Equal([false], _heard);
        Assert.Equal(before, PollingLog.Count());
    }

    [Fact]
    public void AnInstallSeenAtAPassIsDeliveredOnceAndEndsThePolling()
    {
        Add();
        Frames(1);
        Frames(2 * Second);
        Packages.Install(Game);

        ToNextPass();

        Assert.Equal([false, true], _heard);
        Assert.Equal([$"轮询触发游戏 {Game} 安装状态回调: 已安装", $"从轮询列表移除游戏包名 {Game}", $"检测到游戏 {Game} 已安装，移除轮询任务"], PollingLog.TakeLast(3));
        var count = PollingLog.Count();
        Frames(3 * Second);
        Assert.Equal(count, PollingLog.Count());
        // Adding the game again logs a new entry and a count of 1. Had the old entry stayed, the
        // log would speak of a refresh instead.
        Add();
        Assert.Contains($"添加游戏包名 {Game} 到轮询列表, 当前轮询列表数量: 1", PollingLog.Last());
    }

    [Fact]
    public void AGameInstalledAtTheTapIsDeliveredAndRemovedAtOnce()
    {
        Packages.Install(Game);
        Add();

        Frames(1);

        Assert.Equal([true], _heard);
        Assert.Equal([$"点击触发游戏 {Game} 安装状态回调: 已安装", $"从轮询列表移除游戏包名 {Game}", $"检测到游戏 {Game} 已安装，移除轮询任务"], PollingLog.TakeLast(3));
    }

    [Fact]
    public void ASecondTapRefreshesTheTimeReplacesTheCallbackAndDeliversAgain()
    {
        Add();
        Frames(1);
        var second = new List<bool>();

        // The two advances put the pass more than 400 seconds after the first tap but only about
        // 200 after the second. No time-out may appear, which holds only if the second tap
        // restarts the 300 seconds.
        Clock.Advance(200);
        Add(second.Add);
        Frames(1);
        Clock.Advance(200);
        ToNextPass();

        Assert.Equal([false], _heard);
        Assert.Equal([false], second);
        Assert.Contains($"游戏包名 {Game} 已在轮询列表中，刷新轮询时间", PollingLog);
        Assert.DoesNotContain(PollingLog, m => m.Contains("轮询超时"));
    }

    [Theory]
    [InlineData(300.5, true)]
    [InlineData(299.0, false)]
    public void AGamePolledLongerThanFiveMinutesOfRealTimeIsDroppedWithoutACallback(double realSeconds, bool dropped)
    {
        Add();
        Frames(1);

        // One frame has passed since the tap, hence the subtraction: the clock now stands
        // realSeconds after it. The pass follows within another second, so 299 stays within the
        // 300-second limit and 300.5 is past it. The game is installed before that pass, yet the
        // dropped case hears no true, so the limit is checked before the install state.
        Clock.Advance(realSeconds - 1.0 / Second);
        Packages.Install(Game);
        ToNextPass();

        Assert.Equal(dropped, PollingLog.Contains($"游戏包名 {Game} 轮询超时，移除轮询任务"));
        Assert.Equal(dropped ? [false] : [false, true], _heard);
    }

    [Fact]
    public void NoPassRunsWhileTheTimeScaleIsZero()
    {
        Add();
        Frames(1);
        Time.timeScale = 0;
        Packages.Install(Game);

        // These frames last one second each, so 600 seconds of real time go by while game time
        // stands still. The first pass after the scale returns finds the limit exceeded and drops
        // the game without reporting the install.
        for (var i = 0; i < 600; i++) Frames(1, 1f);
        Assert.Equal([false], _heard);

        Time.timeScale = 1;
        ToNextPass();
        Assert.Equal([false], _heard);
        Assert.Contains($"游戏包名 {Game} 轮询超时，移除轮询任务", PollingLog);
    }

    [Fact]
    public void RemovingAGameThatIsNotPolledChangesAndWritesNothing()
    {
        var before = LogLines.Lines.Count;

        _core.RemoveFindTargetGameInstallStatusTask(Game);

        Assert.Equal(before, LogLines.Lines.Count);
    }

    [Fact]
    public void AnEmptyPackageNameIsRefusedWithAWarning()
    {
        _core.AddFindTargetGameInstallStatusTask("", _heard.Add);
        Frames(2);

        Assert.Contains("[CrossPromotion] 添加轮询任务失败: 游戏包名为空", Warnings);
        Assert.Empty(_heard);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheInstallStillEndsThePolling()
    {
        // Throws at the tap and again at the pass, which makes the two logged errors. The removal
        // must not depend on the callback returning normally.
        Add(_ => throw new InvalidOperationException("tile gone"));
        Frames(1);
        Packages.Install(Game);
        ToNextPass();

        Assert.Equal(2, Errors.Count(m => m == $"[CrossPromotion] 调用游戏 {Game} 安装回调时发生错误: tile gone"));
        Assert.Contains($"检测到游戏 {Game} 已安装，移除轮询任务", PollingLog);
    }

    [Fact]
    public void AFailingInstallQueryReadsAsNotInstalled()
    {
        // Without the simulated device the install query itself fails; the callback must still
        // come, with false.
        AndroidDevice.Uninstall();
        Add();

        Frames(1);

        Assert.Equal([false], _heard);
        Assert.Contains(Errors, m => m.StartsWith("[AndroidUtils] 检查应用安装状态失败: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ReEnablingStartsAFreshRoutineWhoseFirstPassComesOneIntervalLater()
    {
        Add();
        Frames(1);
        Packages.Install(Game);
        _core.enabled = false;
        Frames(3 * Second);
        Assert.Equal([false], _heard);

        _core.enabled = true;
        // After 55 frames there is still silence, and after 61 the pass has come. A routine
        // carried over from before the disabling would have been overdue and delivered sooner.
        Frames(Second - 5);
        Assert.Equal([false], _heard);
        Frames(6);
        Assert.Equal([false, true], _heard);
    }

    [Fact]
    public void ClearingForgetsEveryGame()
    {
        Add();
        Frames(1);
        _core.ClearPollingData();
        Packages.Install(Game);

        Frames(3 * Second);

        Assert.Equal([false], _heard);
        Assert.Contains("清理轮询数据完成", PollingLog);
    }
}
