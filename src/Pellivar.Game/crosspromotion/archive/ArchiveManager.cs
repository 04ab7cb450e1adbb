using System.Text.Json;
using CrossPromotion.Core;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace CrossPromotion.Archive;

/// <summary>
/// Keeps, across restarts, the list of promoted games rewarded today under "archive_data" in the
/// settings store, and empties it on the first creation of a later day. Every change is saved at
/// once; pausing and quitting save too. Main thread only.
/// </summary>
public sealed class ArchiveManager : CP_MonoSingleton<ArchiveManager>
{
    public const string ARCHIVE_DATA_KEY = "archive_data";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    // The range of times a date can hold; a stamp outside it cannot be a save of this archive.
    private static readonly long MinSeconds = DateTimeOffset.MinValue.ToUnixTimeSeconds();
    private static readonly long MaxSeconds = DateTimeOffset.MaxValue.ToUnixTimeSeconds();

    private ArchiveData? _archiveData;

    private static readonly EngineLocal<TimeProvider> ClockOfEngine = new(() => TimeProvider.System);

    /// <summary>The wall clock and time zone the daily reset reads, per engine; tests replace it.</summary>
    public static TimeProvider Clock
    {
        get => ClockOfEngine.Value;
        set => ClockOfEngine.Value = value;
    }

    public override void Awake() => Init();

    public override void OnApplicationPause(bool paused)
    {
        if (paused) SaveArchiveData();
    }

    public override void OnApplicationQuit() => SaveArchiveData();

    /// <summary>Loads the record and empties it when it was last saved on an earlier day.</summary>
    public void Init()
    {
        LoadArchiveData();
        CheckAndResetDailyData();
    }

    public bool IsGameAlreadyPromotion(string? gamePkgName) =>
        !string.IsNullOrEmpty(gamePkgName) && _archiveData?.dailyAlreadyPromotionList is { } list && list.Contains(gamePkgName);

    /// <summary>Records a rewarded game and saves; an empty name or one already listed changes nothing.</summary>
    public void AddGameAlreadyPromotion(string? gamePkgName)
    {
        if (string.IsNullOrEmpty(gamePkgName) || _archiveData?.dailyAlreadyPromotionList is not { } list || list.Contains(gamePkgName)) return;
        list.Add(gamePkgName);
        SaveArchiveData();
    }

    /// <summary>Stamps the record with the current time and writes it through to disk.</summary>
    public void SaveArchiveData()
    {
        if (_archiveData is null) return;
        _archiveData.archiveTime = Clock.GetUtcNow().ToUnixTimeSeconds();
        try
        {
            PlayerPrefs.SetString(ARCHIVE_DATA_KEY, JsonSerializer.Serialize(_archiveData, Json));
            PlayerPrefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The store reports its own write failures; the record stays in memory for the next save.
        }
    }

    public void ClearArchiveData()
    {
        _archiveData = new ArchiveData();
        SaveArchiveData();
    }

    private void LoadArchiveData()
    {
        var text = PlayerPrefs.GetString(ARCHIVE_DATA_KEY, "");
        if (text.Length > 0)
        {
            if (Read(text) is { } record)
            {
                _archiveData = record;
                return;
            }
            // The unreadable text is overwritten below, so the log keeps it for whoever looks into it.
            Log.Warning($"[CrossPromotion] archive \"{ARCHIVE_DATA_KEY}\" could not be read and starts empty; the stored text was: {text}");
        }
        CreateNewArchiveData();
    }

    private static ArchiveData? Read(string text)
    {
        try
        {
            var record = JsonSerializer.Deserialize<ArchiveData>(text, Json);
            if (record is null || record.archiveTime < MinSeconds || record.archiveTime > MaxSeconds) return null;
            record.dailyAlreadyPromotionList ??= [];
            return record;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void CreateNewArchiveData()
    {
        _archiveData = new ArchiveData { archiveTime = Clock.GetUtcNow().ToUnixTimeSeconds() };
        SaveArchiveData();
    }

    // The saved day is read in UTC and today in the device's zone, so only the calendar dates count.
    private void CheckAndResetDailyData()
    {
        if (_archiveData is null) return;
        var savedDay = DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeSeconds(_archiveData.archiveTime).UtcDateTime);
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(Clock.GetUtcNow(), Clock.LocalTimeZone).DateTime);
        if (savedDay < today) ResetDailyData();
    }

    private void ResetDailyData()
    {
        _archiveData!.dailyAlreadyPromotionList.Clear();
        SaveArchiveData();
    }
}
