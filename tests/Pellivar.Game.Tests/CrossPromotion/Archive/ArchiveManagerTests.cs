/*
 * Checks how ArchiveManager keeps the day's promoted games in one JSON record in PlayerPrefs, and
 * when it stamps, empties or replaces that record. A test sets the FixedClock, puts a record in
 * place where it needs one, and only then calls Create, because the manager loads and checks the
 * record as it starts. Stored parses the saved text itself, so it sees what was written, not what
 * the manager holds in memory.
 */
using System.Text.Json;
using CrossPromotion.Archive;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Game.Tests.CrossPromotion.Archive;

public class ArchiveManagerTests : EngineTest
{
    private readonly FixedClock _clock = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own clock.
    /// The manager reads the static Clock as it starts, so this must come before Create.
    /// </summary>
    public ArchiveManagerTests() => ArchiveManager.Clock = _clock;

    private static ArchiveManager Create() => new GameObject("Archive").AddComponent<ArchiveManager>();

    private static (long Time, string[] Games) Stored()
    {
        using var doc = JsonDocument.Parse(PlayerPrefs.GetString(ArchiveManager.ARCHIVE_DATA_KEY));
        var root = doc.RootElement;
        Assert.Equal(["archiveTime", "dailyAlreadyPromotionList"], root.EnumerateObject().Select(p => p.Name));
        // The names are copied into an array because the JsonDocument is disposed on return and a
        // lazy query would then fail.
        return (root.GetProperty("archiveTime").GetInt64(), [.. root.GetProperty("dailyAlreadyPromotionList").EnumerateArray().Select(e => e.GetString()!)]);
    }

    private static void Store(DateTimeOffset savedAt, params string[] games) =>
        PlayerPrefs.SetString(ArchiveManager.ARCHIVE_DATA_KEY, JsonSerializer.Serialize(new { archiveTime = savedAt.ToUnixTimeSeconds(), dailyAlreadyPromotionList = games }));

    [Fact]
    public void A_first_start_writes_an_empty_record_stamped_now()
    {
        _clock.Set("2026-12-25T10:00:00Z");
        var archive = Create();
        Assert.Equal((_clock.GetUtcNow().ToUnixTimeSeconds(), Array.Empty<string>()), Stored());
        Assert.False(archive.IsGameAlreadyPromotion("com.a"));
    }

    [Fact]
    public void A_game_is_recorded_once_and_survives_a_new_manager_the_same_day()
    {
        _clock.Set("2026-12-25T10:00:00Z");
        var archive = Create();
        archive.AddGameAlreadyPromotion("com.a");
        // An hour passes before the repeated, empty and null names are added. The stored time
        // still reads 10:00 below, so none of the three calls saved anything.
        _clock.Set("2026-12-25T11:00:00Z");
        archive.AddGameAlreadyPromotion("com.a");
        archive.AddGameAlreadyPromotion("");
        archive.AddGameAlreadyPromotion(null);
        var (time, games) = Stored();
        Assert.Equal(["com.a"], games);
        Assert.Equal(DateTimeOffset.Parse("2026-12-25T10:00:00Z").ToUnixTimeSeconds(), time);
        Assert.False(archive.IsGameAlreadyPromotion("COM.A"));
        Assert.False(archive.IsGameAlreadyPromotion(""));

        EngineObject.Destroy(archive.gameObject);
        Frames(1);
        _clock.Set("2026-12-25T23:59:00Z");
        Assert.True(Create().IsGameAlreadyPromotion("com.a"));
    }

    /// <summary>
    /// The UTC date of the save is compared with the date of now in the zone. Row two: the 24th
    /// against 12:00 on the 25th, so the list is emptied although both moments share a local day.
    /// Row three: the 25th against 08:00 on the 25th, so it is kept although a local midnight lay
    /// between.
    /// </summary>
    [Theory]
    // Saved the day before by the UTC date: emptied.
    [InlineData("2026-12-24T23:00:00Z", "UTC", 0, "2026-12-25T08:00:00Z", true)]
    // 8 hours ahead of UTC: saved at 07:00 local (23:00 UTC the day before), created later that local day.
    [InlineData("2026-12-24T23:00:00Z", "Asia/Shanghai", 8, "2026-12-25T04:00:00Z", true)]
    // 5 hours behind UTC: saved at 21:00 local (02:00 UTC the next day), created at 08:00 the next local day.
    [InlineData("2026-12-25T02:00:00Z", "America/Bogota", -5, "2026-12-25T13:00:00Z", false)]
    // The same UTC day later on: kept.
    [InlineData("2026-12-25T00:30:00Z", "UTC", 0, "2026-12-25T23:30:00Z", false)]
    public void The_daily_reset_compares_the_utc_day_of_the_last_save_with_the_local_day(string savedAt, string zone, int offsetHours, string now, bool emptied)
    {
        _clock.Zone = TimeZoneInfo.CreateCustomTimeZone(zone, TimeSpan.FromHours(offsetHours), zone, zone);
        Store(DateTimeOffset.Parse(savedAt), "com.a", "com.b");
        _clock.Set(now);
        var archive = Create();
        Assert.Equal(!emptied, archive.IsGameAlreadyPromotion("com.b"));
        var (time, games) = Stored();
        Assert.Equal(emptied ? [] : ["com.a", "com.b"], games);
        if (emptied) Assert.Equal(_clock.GetUtcNow().ToUnixTimeSeconds(), time);
    }

    /// <summary>
    /// The texts fail in different ways: no JSON, a string where a number belongs, seconds past the
    /// year 9999 that DateTimeOffset cannot hold, and a JSON null. In the third the list is
    /// readable, yet it is dropped too.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"archiveTime\": \"yesterday\", \"dailyAlreadyPromotionList\": []}")]
    [InlineData("{\"archiveTime\": 99999999999999, \"dailyAlreadyPromotionList\": [\"com.a\"]}")]
    [InlineData("null")]
    public void An_unreadable_record_is_kept_in_the_log_and_the_archive_starts_empty(string text)
    {
        _clock.Set("2026-12-25T10:00:00Z");
        PlayerPrefs.SetString(ArchiveManager.ARCHIVE_DATA_KEY, text);
        var archive = Create();
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("archive_data") && l.Message.EndsWith(text));
        Assert.Equal((_clock.GetUtcNow().ToUnixTimeSeconds(), Array.Empty<string>()), Stored());
        archive.AddGameAlreadyPromotion("com.a");
        Assert.Equal(["com.a"], Stored().Games);
    }

    [Fact]
    public void Clearing_stores_an_empty_record_stamped_now_not_zero()
    {
        _clock.Set("2026-12-25T10:00:00Z");
        var archive = Create();
        archive.AddGameAlreadyPromotion("com.a");
        // Two hours pass so that the new stamp can only come from the clearing, not from the add
        // before it.
        _clock.Set("2026-12-25T12:00:00Z");
        archive.ClearArchiveData();
        Assert.Equal((_clock.GetUtcNow().ToUnixTimeSeconds(), Array.Empty<string>()), Stored());
    }

    [Fact]
    public void Pausing_saves_and_resuming_does_not()
    {
        _clock.Set("2026-12-25T10:00:00Z");
        var archive = Create();
        // The clock moves so that a save would show in the stamp. Resuming goes first, while the
        // stamp must still read 10:00.
        _clock.Set("2026-12-25T10:05:00Z");
        archive.OnApplicationPause(false);
        Assert.Equal(DateTimeOffset.Parse("2026-12-25T10:00:00Z").ToUnixTimeSeconds(), Stored().Time);
        archive.OnApplicationPause(true);
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeSeconds(), Stored().Time);
    }

    [Fact]
    public void The_record_survives_a_restart_of_the_settings_file()
    {
        var folder = Directory.CreateTempSubdirectory("archive-test");
        try
        {
            var path = Path.Combine(folder.FullName, "settings.json");
            _clock.Set("2026-12-25T10:00:00Z");
            PlayerPrefs.Open(path);
            Create().AddGameAlreadyPromotion("com.a");
            PlayerPrefs.Open(path);
            Assert.Equal(["com.a"], Stored().Games);
        }
        finally
        {
            // PlayerPrefs is static, so it goes back to memory before the folder is deleted; later
            // code would otherwise use a settings file that is gone.
            PlayerPrefs.Use(SettingsStore.InMemory());
            folder.Delete(recursive: true);
        }
    }

    private sealed class FixedClock : TimeProvider
    {
        private DateTimeOffset _now = DateTimeOffset.UnixEpoch;

        public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;

        /// <summary>
        /// TimeProvider.GetLocalNow combines this zone with GetUtcNow, so a change of Zone moves
        /// the local date and leaves the UTC instant alone.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => Zone;

        /// <summary>
        /// The text needs its Z: without an offset, Parse takes it as the machine's local time.
        /// </summary>
        public void Set(string utc) => _now = DateTimeOffset.Parse(utc);

        public override DateTimeOffset GetUtcNow() => _now;
    }
}
