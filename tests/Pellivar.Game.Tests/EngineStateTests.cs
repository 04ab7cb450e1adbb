/*
 * Changes game settings inside one EngineContext and checks what another context sees. One test
 * starts the second engine after the first is disposed and expects the defaults; the other keeps
 * two engines alive on separate threads and expects each to read back its own values.
 */
using CrossPromotion.Archive;
using Pellivar.Engine.Core;
using Pellivar.Game.Ads;
using Pellivar.Game.Common;

namespace Pellivar.Game.Tests;

/// <summary>The game's class-wide values belong to the engine they are set in.</summary>
public sealed class EngineStateTests
{
    /// <summary>
    /// Overrides nothing: it only has to be a different object from TimeProvider.System.
    /// </summary>
    private sealed class FixedClock : TimeProvider;

    [Fact]
    public void AnEngineStartedAfterAnotherFindsTheDefaultsAgain()
    {
        using (EngineContext.Start())
        {
            BaseAdsManager.INTER_ADS = 5f;
            // Writes into the array rather than replacing it, so the next engine needs a fresh
            // array and not just the old reference.
            BaseAdsManager.defaultData[0] = 1f;
            BaseAdsManager.rewardType = RewardType.GetSkin;
            // Left in the queue on purpose; a leftover would show in PendingCount below.
            ThreadedCallbackManager.AddCallback(() => { });
            ArchiveManager.Clock = new FixedClock();
            LoggerW.Close();
        }

        using var second = EngineContext.Start();
        Assert.Equal((60f, 3, 30f, 180f), (BaseAdsManager.INTER_ADS, BaseAdsManager.START_ADS_LV, BaseAdsManager.AFK_ADS, BaseAdsManager.FORCE_ADS));
        Assert.Equal([15f, 60f, 50f], BaseAdsManager.defaultData);
        Assert.Equal(RewardType.Null, BaseAdsManager.rewardType);
        Assert.Equal(0, ThreadedCallbackManager.PendingCount);
        Assert.Same(TimeProvider.System, ArchiveManager.Clock);
        Assert.True(LoggerW.INSTANCE.open);
    }

    [Fact]
    public void TwoEnginesRunningSideBySideKeepTheirOwnPacingAndQueue()
    {
        var seen = new (float Inter, RewardType Reward, int Pending)[2];
        // Holds each thread until both have written. Without it one run could end before the other
        // began, and shared storage would go unnoticed.
        using var bothSet = new Barrier(2);
        void Run(int k)
        {
            using var engine = EngineContext.Start();
            BaseAdsManager.INTER_ADS = 10f + k;
            BaseAdsManager.rewardType = k == 0 ? RewardType.DoubleMoney : RewardType.GetSkin;
            // Queues k + 1 callbacks, so the engines expect 1 and 2.
            for (var i = 0; i <= k; i++) ThreadedCallbackManager.AddCallback(() => { });
            bothSet.SignalAndWait();
            // Results are kept for the test thread to check after Join, since an assertion thrown
            // on a plain thread would bring down the process.
            seen[k] = (BaseAdsManager.INTER_ADS, BaseAdsManager.rewardType, ThreadedCallbackManager.PendingCount);
        }
        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal((10f, RewardType.DoubleMoney, 1), seen[0]);
        Assert.Equal((11f, RewardType.GetSkin, 2), seen[1]);
    }
}
