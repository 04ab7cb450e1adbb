namespace CrossPromotion.Archive;

/// <summary>The stored record of the games whose install reward was granted since the last daily reset.</summary>
public sealed class ArchiveData
{
    /// <summary>Time of the last save, in whole seconds since 1970-01-01 00:00 UTC.</summary>
    public long archiveTime;

    /// <summary>Package identifiers in the order they were rewarded, each once.</summary>
    public List<string> dailyAlreadyPromotionList = [];
}
