namespace CrossPromotion.Network;

public sealed partial class HttpManager
{
    private const int FallbackCacheExpireHours = 24;
    private const int FallbackMaxCacheEntries = 100;

    /// <summary>The clock the cache stamps and ages entries by (local time); tests replace it.</summary>
    public Func<DateTime> CacheClock { get; set; } = static () => DateTime.Now;

    private int CacheExpireHours => _networkConfig?.CacheExpireHours ?? FallbackCacheExpireHours;

    /// <summary>The entry under <paramref name="key"/> unless it is older than the lifetime, in which case it is removed.</summary>
    public bool TryGetFromCache(string key, out CachedResponse response)
    {
        response = null!;
        if (!_responseCache.TryGetValue(key, out var entry)) return false;
        if (CacheClock() - entry.CacheTime > TimeSpan.FromHours(CacheExpireHours))
        {
            _responseCache.Remove(key);
            return false;
        }
        response = entry;
        return true;
    }

    public void CacheResponse(string key, string data)
    {
        _responseCache[key] = new CachedResponse { Data = data, CacheTime = CacheClock() };
        CleanupCache();
    }

    public void CacheImageResponse(string key, byte[] data)
    {
        _responseCache[key] = new CachedResponse { TextureData = data, CacheTime = CacheClock() };
        CleanupCache();
    }

    /// <summary>Above the entry count, removes the entries older than the lifetime; fresh entries always stay.</summary>
    public void CleanupCache()
    {
        if (_responseCache.Count <= (_networkConfig?.MaxCacheEntries ?? FallbackMaxCacheEntries)) return;
        var threshold = CacheClock() - TimeSpan.FromHours(CacheExpireHours);
        var expired = _responseCache.Where(e => e.Value.CacheTime < threshold).Select(e => e.Key).ToList();
        foreach (var key in expired) _responseCache.Remove(key);
    }

    public void ClearCache()
    {
        _responseCache.Clear();
        LogInfo("缓存已清空");
    }

    public bool IsApiResponseCacheEnabled() => _networkConfig is { EnableApiResponseCache: true };

    public bool IsImageResourceCacheEnabled() => _networkConfig is { EnableImageResourceCache: true };

    public string GetCacheStats()
    {
        var texts = _responseCache.Values.Count(e => e.Data is not null);
        var images = _responseCache.Values.Count(e => e.TextureData is not null);
        return string.Format("缓存统计 - API响应: {0}, 图片资源: {1}, 总计: {2}", texts, images, _responseCache.Count);
    }
}
