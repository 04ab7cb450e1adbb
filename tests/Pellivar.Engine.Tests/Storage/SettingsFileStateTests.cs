/*
 * Puts the settings file into a given state, opens it with SettingsStore and checks both the
 * outcome and what is left in the folder. Readable content yields its values, damaged content is
 * moved to a "corrupt-" backup and the store starts empty, and a newer format or a folder in the
 * file's place raises DataFileException. The listing of the folder matters as much as the values,
 * because it shows whether a backup or a stray file was made. The link tests check that the same
 * rules act on the link's target.
 */
using System.Text;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Engine.Tests.Storage;

/// <summary>
/// What opening the store does with each state the settings file can be found in: read it as it
/// is, move a damaged one aside, or refuse and keep a file it must not touch. (A file that cannot
/// be read for lack of rights is in the launcher's table of start-up faults, run as a user
/// without them.)
/// </summary>
public sealed class SettingsFileStateTests : EngineTest
{
    private const string Saved = "{\"format\": 1, \"values\": {\"Gold\": {\"int\": 4321}}}";

    private readonly TempFolder _folder = new();

    private string SettingsFile => _folder.File("settings.json");

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each entry pairs a label with the same JSON in another encoding. GetBytes does not emit a
    /// byte-order mark, so the preamble is put in front by hand where one is wanted. The last entry
    /// has none, so the encoding must be told from the content itself.
    /// </summary>
    public static TheoryData<string, byte[]> Encodings() => new()
    {
        { "UTF-8", new UTF8Encoding(false).GetBytes(Saved) },
        { "UTF-8 with a byte-order mark", [.. new UTF8Encoding(true).GetPreamble(), .. Encoding.UTF8.GetBytes(Saved)] },
        { "UTF-16 little-endian with a mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Saved)] },
        { "UTF-16 big-endian with a mark", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(Saved)] },
        { "UTF-16 little-endian without a mark", Encoding.Unicode.GetBytes(Saved) },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_file_in_any_encoding_an_editor_writes_is_read_as_it_is(string encoding, byte[] content)
    {
        File.WriteAllBytes(SettingsFile, content);

        var store = SettingsStore.Open(SettingsFile);

        // Assert.True is used because it takes a message, so a failure names the encoding.
        Assert.True(4321 == store.GetInt("Gold"), encoding);
        // No backup beside the file, and no warning below, shows that the content was not treated
        // as damage.
        Assert.Equal(["settings.json"], _folder.Entries());
        Assert.Empty(LogLines.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The second row has no "values" at all, so the format number must be judged before the
    /// layout. Otherwise a newer file would look damaged and be moved aside.
    /// </summary>
    [Theory]
    [InlineData("{\"format\": 2, \"values\": {\"Gold\": {\"int\": 4321}}}", "newer version of the game (format 2, this one reads 1)")]
    [InlineData("{\"format\": 7, \"layout\": \"unknown\"}", "newer version of the game (format 7, this one reads 1)")]
    public void A_file_of_a_newer_version_is_refused_and_kept_byte_for_byte(string content, string reason)
    {
        File.WriteAllText(SettingsFile, content);

        var e = Assert.Throws<DataFileException>(() => SettingsStore.Open(SettingsFile));

        Assert.Contains(reason, e.Message);
        Assert.Contains(SettingsFile, e.Message);
        // The message must fit on one line.
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(content, File.ReadAllText(SettingsFile));
        Assert.Equal(["settings.json"], _folder.Entries());
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_refused_and_left_alone()
    {
        Directory.CreateDirectory(SettingsFile);
        // The file inside shows that the folder was neither emptied nor replaced.
        File.WriteAllText(Path.Combine(SettingsFile, "inside"), "x");

        var e = Assert.Throws<DataFileException>(() => SettingsStore.Open(SettingsFile));

        Assert.Contains("is a folder", e.Message);
        Assert.True(File.Exists(Path.Combine(SettingsFile, "inside")));
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0xC3, 0x28 })]
    [InlineData(new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22 })]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x00, 0xD8 })]
    public void Bytes_that_are_no_text_are_damage_and_are_moved_aside(byte[] content)
    {
        File.WriteAllBytes(SettingsFile, content);

        var store = SettingsStore.Open(SettingsFile);

        Assert.False(store.HasKey("Gold"));
        // The backup's name has a varying end, so it is found by pattern, and exactly one may
        // exist.
        var backup = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.corrupt-*"));
        // The backup holds the original bytes, so nothing is lost by moving the file aside.
        Assert.Equal(content, File.ReadAllBytes(backup));
    }

    [Fact]
    public void A_linked_file_is_read_and_written_through_its_link()
    {
        var target = _folder.File("real-settings.json");
        File.WriteAllText(target, Saved);
        File.CreateSymbolicLink(SettingsFile, target);

        var store = SettingsStore.Open(SettingsFile);
        Assert.Equal(4321, store.GetInt("Gold"));
        store.SetInt("Gold", 99);
        store.Save();

        // Saving must write to the target. Replacing the file at the link's own path would leave a
        // plain file there, and LinkTarget would be null.
        Assert.Equal(target, new FileInfo(SettingsFile).LinkTarget);
        Assert.Equal(99, SettingsStore.Open(target).GetInt("Gold"));
        // Only the target and the link remain, so the save left no temporary file behind.
        Assert.Equal(["real-settings.json", "settings.json"], _folder.Entries());
    }

    [Fact]
    public void A_damaged_file_behind_a_link_is_moved_aside_and_the_link_kept()
    {
        var target = _folder.File("real-settings.json");
        // The JSON stops in the middle of a key, as a write that was cut short would leave it.
        File.WriteAllText(target, "{\"format\": 1, \"val");
        File.CreateSymbolicLink(SettingsFile, target);

        var store = SettingsStore.Open(SettingsFile);
        store.SetInt("Gold", 5);
        store.Save();

        Assert.Equal(target, new FileInfo(SettingsFile).LinkTarget);
        Assert.Equal(5, SettingsStore.Open(target).GetInt("Gold"));
        // The backup takes the target's name, not the link's, since the target is the file that
        // was moved. The link then leads to the new file written by Save.
        Assert.Single(Directory.GetFiles(_folder.Path, "real-settings.json.corrupt-*"));
    }
}
