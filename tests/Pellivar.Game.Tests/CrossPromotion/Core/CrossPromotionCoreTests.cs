/*
 * Checks what CrossPromotionCore makes of the server's area answer, how it runs queued actions in
 * its frames, and what its destruction leaves behind. The answer is scripted first; the first
 * access to Instance then creates the core, which requests the area information by itself, and
 * StartedCore steps frames until AreaInfoApplied fires. That event does not come after a failed
 * request, so the failure tests wait for the logged error instead.
 */
using CrossPromotion.Core;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Tests.CrossPromotion.Core;

public sealed class CrossPromotionCoreTests : CrossPromotionTest
{
    /// <summary>
    /// In these rows areaStatus alone decides reporting, and only 0 allows it. Showing needs
    /// appStatus to be false and a status other than 2, so 7 shows without reporting, while 1 with
    /// appStatus true gives neither.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, true)]
    [InlineData(0, true, true, false)]
    [InlineData(1, false, false, true)]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(2, true, false, false)]
    [InlineData(7, false, false, true)]
    public void TheAreaAnswerSetsTheFlags(int areaStatus, bool appStatus, bool canReport, bool canShow)
    {
        AreaAnswer("http://reports.example/", areaStatus, App(Application.identifier, appStatus));

        var core = StartedCore();

        Assert.Equal((canReport, canShow), (core.CanReport, core.CanShow));
        Assert.Equal("http://reports.example/", core.ReportDomain);
    }

    [Fact]
    public void WithoutItsOwnEntryTheAppShowsNothingButMayReport()
    {
        // The second entry is the app's own name in upper case, so the match must be
        // case-sensitive. Reporting stays on because it does not depend on the app list.
        AreaAnswer("http://reports.example/", 0, App("com.other.game", false), App(Application.identifier.ToUpperInvariant(), false));

        var core = StartedCore();

        Assert.Equal((true, false), (core.CanReport, core.CanShow));
    }

    [Fact]
    public void OnlyTheFirstOwnEntryCounts()
    {
        AreaAnswer("http://reports.example/", 0, App(Application.identifier, true), App(Application.identifier, false));

        Assert.False(StartedCore().CanShow);
    }

    [Fact]
    public void AFailedAreaRequestLeavesTheFlagsDownAndTellsNobody()
    {
        // The settings must be written before Instance is touched. With no retries the single 503
        // ends the request, which the count of one request at the end confirms.
        UseConfig(c => c["_maxRetryCount"] = 0);
        Server.On(AreaPath, Reply.Status(503));
        var core = CrossPromotionCore.Instance;
        var applied = false;
        core.AreaInfoApplied += () => applied = true;

        FramesUntil(() => Errors.Any(m => m.StartsWith("[HttpManager] GET请求异常: areaInfo/appInfo", StringComparison.Ordinal)));
        // Two more frames give a late AreaInfoApplied the chance to show itself.
        Frames(2);

        Assert.False(applied);
        Assert.Equal(("", false, false), (core.ReportDomain, core.CanReport, core.CanShow));
        Assert.Single(Server.To(AreaPath));
    }

    [Fact]
    public void AnAreaAnswerThatIsNotJsonIsLoggedAndLeavesTheFlagsDown()
    {
        Server.On(AreaPath, Reply.Json("<html>"));
        var core = CrossPromotionCore.Instance;

        FramesUntil(() => Errors.Any(m => m.StartsWith("[CrossPromotion] 区域信息解析失败: ", StringComparison.Ordinal)));

        Assert.Equal(("", false, false), (core.ReportDomain, core.CanReport, core.CanShow));
    }

    [Fact]
    public void TheUidIsTheDeviceIdentifier() =>
        Assert.Equal(Pellivar.Platform.Device.SystemInfo.deviceUniqueIdentifier, CrossPromotionCore.Instance.Uid);

    [Fact]
    public void QueuedActionsRunInTheNextFrameAndThoseTheyQueueRunInTheSameFrame()
    {
        var core = CrossPromotionCore.Instance;
        var ran = new List<string>();
        core.EnqueueMainThreadAction(() =>
        {
            ran.Add("outer " + Time.frameCount);
            // Queued while the queue is being emptied, this still runs in that same pass, so both
            // entries carry the frame number queuedIn + 1.
            core.EnqueueMainThreadAction(() => ran.Add("inner " + Time.frameCount));
        });
        core.EnqueueMainThreadAction(null);
        var queuedIn = Time.frameCount;
        Assert.Empty(ran);

        Frames(1);

        Assert.Equal([$"outer {queuedIn + 1}", $"inner {queuedIn + 1}"], ran);
    }

    [Fact]
    public void AFailingActionLeavesTheRestForTheNextFrame()
    {
        var core = CrossPromotionCore.Instance;
        Frames(1);
        var ran = new List<int>();
        core.EnqueueMainThreadAction(() => throw new InvalidOperationException("boom"));
        core.EnqueueMainThreadAction(() => ran.Add(Time.frameCount));
        // The exception ends the emptying of the queue in this frame. The second action stays
        // queued and runs one frame later, hence first + 1 below.
        var first = Time.frameCount + 1;

        Frames(2);

        Assert.Equal([first + 1], ran);
        Assert.Contains(Errors, m => m.Contains("boom"));
    }

    [Fact]
    public void DestroyingTheCoreEmptiesThePollingTablesAndANewOneStartsAfresh()
    {
        var core = CrossPromotionCore.Instance;
        // Puts an entry in the polling tables so that the destruction has something to clear; a
        // null callback is accepted.
        core.AddFindTargetGameInstallStatusTask("com.other.game", null);

        EngineObject.Destroy(core.gameObject);
        Frames(1);

        Assert.Contains("[CrossPromotion] 清理轮询数据完成", Info);
        Assert.True(CrossPromotionCore.IsDestroy());
        var fresh = CrossPromotionCore.Instance;
        Assert.NotSame(core, fresh);
        Assert.Equal("(singleton) CrossPromotion.Core.CrossPromotionCore", fresh.gameObject.name);
    }
}
