/*
 * Checks that typed settings survive a save and a reopen, and what happens when the file is
 * damaged, half written or cannot be written. The round-trip tests write through one store, call
 * Save and open a second store on the same path, so they see what reached the disk and not what
 * the first store holds in memory. xUnit builds a new instance of the class for each case, so each
 * works in its own temporary folder, which Dispose removes.
 */
using System.Text;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Engine.Tests.Storage;

public sealed class SettingsStoreTests : EngineTest
{
    private readonly TempFolder _folder = new();

    private string SettingsFile => _folder.File("settings.json");

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Integers_survive_a_reopen(int value)
    {
        var store = SettingsStore.Open(SettingsFile);
        store.SetInt("Gold", value);
        store.Save();

        // The default 12345 is none of the cases, so a lost key fails the test. A default of 0
        // would hide the loss of a stored 0.
        Assert.Equal(value, SettingsStore.Open(SettingsFile).GetInt("Gold", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_survive_a_reopen_bit_for_bit(float value)
    {
        var store = SettingsStore.Open(SettingsFile);
        store.SetFloat("volume", value);
        store.Save();

        var back = SettingsStore.Open(SettingsFile).GetFloat("volume", 42f);
        // Bits are compared because an ordinary float comparison takes -0 and 0 as equal and would
        // miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("金币 \U0001F388 ünïcode")]
    [InlineData("quotes \" backslash \\ newline \n tab \t nul \0 end")]
    public void Strings_survive_a_reopen(string value)
    {
        var store = SettingsStore.Open(SettingsFile);
        store.SetString("archive_data", value);
        store.Save();

        Assert.Equal(value, SettingsStore.Open(SettingsFile).GetString("archive_data", "default"));
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default()
    {
        var store = SettingsStore.InMemory();
        // The text "3" could be parsed as a number, yet GetInt must return its default of 1:
        // values are not converted between types, while HasKey ignores the type.
        store.SetString("level", "3");

        Assert.Equal(1, store.GetInt("level", 1));
        Assert.Equal(2.5f, store.GetFloat("level", 2.5f));
        Assert.True(store.HasKey("level"));
    }

    [Fact]
    public void Deletions_reach_the_file_on_save_and_not_before()
    {
        var store = SettingsStore.Open(SettingsFile);
        store.SetInt("Skin1", 1);
        store.SetInt("Skin2", 1);
        store.SetInt("CurrSkin", 2);
        store.Save();

        store.DeleteKey("Skin1");
        // A second store on the same path shows the file's state: the deletion lives only in the
        // first store until Save runs.
        Assert.True(SettingsStore.Open(SettingsFile).HasKey("Skin1"));
        store.Save();
        var reopened = SettingsStore.Open(SettingsFile);
        Assert.False(reopened.HasKey("Skin1"));
        Assert.Equal(2, reopened.GetInt("CurrSkin"));

        reopened.DeleteAll();
        reopened.Save();
        Assert.False(SettingsStore.Open(SettingsFile).HasKey("CurrSkin"));
    }

    [Fact]
    public void Changes_wait_for_a_save_and_the_facade_saves_on_pause_or_quit()
    {
        PlayerPrefs.Open(SettingsFile);
        PlayerPrefs.SetInt("level", 4);
        Assert.True(PlayerPrefs.Store.HasUnsavedChanges);
        Assert.False(File.Exists(SettingsFile));

        PlayerPrefs.SaveOnPauseOrQuit();
        // The facade is static, so the file store is swapped for an empty one. After that, the 4
        // read below can only have come from the file.
        PlayerPrefs.Use(SettingsStore.InMemory());

        Assert.False(PlayerPrefs.HasKey("level"));
        Assert.Equal(4, SettingsStore.Open(SettingsFile).GetInt("level", 1));
    }

    /// <summary>
    /// The cases break different rules: text that is not JSON or lacks its closing braces, a root
    /// that is not an object, a format that is missing, 0 or a string, and entries with a wrong
    /// value, an unknown type or two types. 99999999999 fails because an int ends at 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"format\": 1, \"values\": {\"Gold\": {\"int\": 5}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"values\": {}}")]
    [InlineData("{\"format\": 0, \"values\": {}}")]
    [InlineData("{\"format\": \"1\", \"values\": {}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Gold\": {\"int\": \"five\"}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Gold\": {\"int\": 99999999999}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Gold\": {\"money\": 5}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"Gold\": {\"int\": 5, \"string\": \"x\"}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"ratio\": {\"float\": \"abc\"}}}")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(SettingsFile, content, new UTF8Encoding(false));

        var store = SettingsStore.Open(SettingsFile);

        Assert.False(store.HasKey("Gold"));
        Assert.False(File.Exists(SettingsFile));
        // The suffix after "corrupt-" is not fixed, so the backup is found by pattern. Single also
        // proves that just one was made.
        var backup = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        var warning = Assert.Single(LogLines.Messages(LogLevel.Warning));
        Assert.Contains(SettingsFile, warning);
        Assert.Contains(backup, warning);

        store.SetInt("Gold", 7);
        store.Save();
        Assert.Equal(7, SettingsStore.Open(SettingsFile).GetInt("Gold"));
        // Saving new settings must leave the backup as it was, since it holds the only copy of the
        // damaged content.
        Assert.Equal(content, File.ReadAllText(backup));
    }

    [Fact]
    public void A_second_corrupt_file_gets_its_own_backup()
    {
        File.WriteAllText(SettingsFile, "first");
        SettingsStore.Open(SettingsFile);
        File.WriteAllText(SettingsFile, "second");
        SettingsStore.Open(SettingsFile);

        // The order of the backup names is not relied on, so the contents are sorted before the
        // comparison.
        var backups = Directory.GetFiles(_folder.Path, "settings.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], backups);
    }

    [Fact]
    public void What_an_interrupted_save_left_behind_is_never_read_and_is_removed()
    {
        var store = SettingsStore.Open(SettingsFile);
        store.SetInt("Gold", 100);
        store.Save();
        // Imitates a save cut off midway: the text goes to the ".saving" file while settings.json
        // stays whole. Opening must therefore read 100, delete the leftover and log no warning.
        File.WriteAllText(SettingsFile + ".saving", "{\"format\": 1, \"values\": {\"Gold\": {\"in");

        var reopened = SettingsStore.Open(SettingsFile);

        Assert.Equal(100, reopened.GetInt("Gold"));
        Assert.Equal(["settings.json"], _folder.Entries());
        Assert.Empty(LogLines.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_failed_save_keeps_the_changes_for_the_next_one()
    {
        var nested = Path.Combine(_folder.Path, "data", "settings.json");
        var store = SettingsStore.Open(nested);
        store.SetInt("Gold", 3);
        // Directory.Delete throws if the folder is missing or not empty, so this line also shows
        // that the folder exists by now without a file in it. With the folder gone, the next Save
        // has nowhere to write.
        Directory.Delete(Path.GetDirectoryName(nested)!);

        // The failure does not surface as an exception: it is logged with the path, and the
        // unsaved flag stays set so that a later Save writes the same changes.
        store.Save();

        Assert.True(store.HasUnsavedChanges);
        Assert.Contains(LogLines.Messages(LogLevel.Error), m => m.Contains(nested, StringComparison.Ordinal));
        Directory.CreateDirectory(Path.GetDirectoryName(nested)!);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, SettingsStore.Open(nested).GetInt("Gold"));
    }
}
