/*
 * Checks how long HttpManager keeps an answer in its cache, which kinds it keeps and when it drops
 * them. The tests take the shared instance through Manager, which makes the cache clock read _now,
 * so moving _now ages entries without waiting. Tests that need other settings call UseConfig
 * before Manager. Contents are read back through GetCacheStats, whose text counts API answers,
 * images and their sum.
 */
using CrossPromotion.Network;

namespace Pellivar.Game.Tests.CrossPromotion.Network;

public sealed class CacheTests : CrossPromotionTest
{
    private const string Path = "/api/zr/data/analysis/list";
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0);
    private DateTime _now = Noon;

    private HttpManager Manager()
    {
        var manager = HttpManager.Instance;
        // The lambda reads the field at each call, so a later change of _now takes effect without
        // setting the clock again.
        manager.CacheClock = () => _now;
        return manager;
    }

    [Fact]
    public void AnEntryIsServedUpToItsLifetimeAndRemovedWhenOlder()
    {
        var manager = Manager();
        manager.CacheResponse("k", "v");

        // An age of exactly 24 hours still hits; one second more misses.
        _now = Noon.AddHours(24);
        Assert.True(manager.TryGetFromCache("k", out var kept));
        Assert.Equal("v", kept.Data);

        _now = Noon.AddHours(24).AddSeconds(1);
        Assert.False(manager.TryGetFromCache("k", out _));
        // The failed lookup has itself removed the entry; no sweep or clear ran in between.
        Assert.Equal("缓存统计 - API响应: 0, 图片资源: 0, 总计: 0", manager.GetCacheStats());
    }

    [Fact]
    public void WithALifetimeOfZeroHoursEveryOlderEntryMisses()
    {
        UseConfig(c => c["_cacheExpireHours"] = 0);
        var manager = Manager();
        manager.CacheResponse("k", "v");
        Assert.True(manager.TryGetFromCache("k", out _));

        _now = Noon.AddTicks(1);
        Assert.False(manager.TryGetFromCache("k", out _));
    }

    [Fact]
    public void AboveTheCountOnlyExpiredEntriesAreSwept()
    {
        var manager = Manager();
        // These 30 entries are 30 hours old once the clock returns to Noon, so they are past the
        // 24 hours.
        _now = Noon.AddHours(-30);
        for (var i = 0; i < 30; i++) manager.CacheResponse("old" + i, "x");
        _now = Noon;
        for (var i = 0; i < 70; i++) manager.CacheImageResponse("new" + i, [1]);
        // At exactly 100 entries nothing is swept, although 30 have expired.
        Assert.Equal("缓存统计 - API响应: 30, 图片资源: 70, 总计: 100", manager.GetCacheStats());

        manager.CacheResponse("one more", "x");

        // Entry 101 sets off the sweep: the 30 expired ones go, leaving 70 images and the new
        // answer.
        Assert.Equal("缓存统计 - API响应: 1, 图片资源: 70, 总计: 71", manager.GetCacheStats());
    }

    [Fact]
    public void FreshEntriesAreNeverEvicted()
    {
        var manager = Manager();
        for (var i = 0; i < 101; i++) manager.CacheResponse("k" + i, "x");

        Assert.Equal("缓存统计 - API响应: 101, 图片资源: 0, 总计: 101", manager.GetCacheStats());
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void TheSwitchesDecideWhichKindIsCached(bool master, bool api, bool images)
    {
        UseConfig(c => { c["_enableCache"] = master; c["_enableApiResponseCache"] = api; c["_enableImageResourceCache"] = images; });
        Server.On(Path, Reply.Json("{}"));
        Server.On("/i.png", Reply.Bytes(TestPng.Grey(1, 1)));
        var manager = Manager();

        // One request after two rounds means the second was served from the cache; two mean it was
        // not.
        for (var i = 0; i < 2; i++)
        {
            Await(() => manager.GetAsync("list"));
            Await(() => manager.DownloadImageAsync("i.png", true));
        }

        Assert.Equal(master && api ? 1 : 2, Server.To(Path).Length);
        Assert.Equal(master && images ? 1 : 2, Server.To("/i.png").Length);
    }

    [Fact]
    public void AFailedGetLeavesTheCacheAndTheNextGoesToTheNetwork()
    {
        // With retries on, the first call would go on to the second reply and succeed.
        UseConfig(c => c["_maxRetryCount"] = 0);
        Server.On(Path, Reply.Status(500), Reply.Json("{}"));
        var manager = Manager();

        Assert.False(Await(() => manager.GetAsync("list")).IsSuccess);
        Assert.Equal("缓存统计 - API响应: 0, 图片资源: 0, 总计: 0", manager.GetCacheStats());
        Assert.True(Await(() => manager.GetAsync("list")).IsSuccess);
        Assert.Equal(2, Server.To(Path).Length);
    }

    [Fact]
    public void ClearCacheEmptiesItAndSaysSo()
    {
        var manager = Manager();
        manager.CacheResponse("k", "v");

        manager.ClearCache();

        Assert.False(manager.TryGetFromCache("k", out _));
        Assert.Contains("[HttpManager] 缓存已清空", Info);
    }

    /// <summary>
    /// The method is part of the id, so equal endpoints still get different keys.
    /// </summary>
    [Fact]
    public void AGetAndAnImageOfTheSameEndpointDoNotShareAnEntry() =>
        Assert.NotEqual(HttpManager.GenerateRequestId("GET", "x"), HttpManager.GenerateRequestId("DOWNLOAD_IMAGE", "x"));
}
