/*
 * Checks when PlayerPrefs writes to disk. Each test opens it on a file in a temporary folder,
 * makes changes, runs frames and then examines the file, often through a second SettingsStore so
 * that the values come from disk and not from memory. The Writer component makes its changes from
 * Update, inside a frame.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Engine.Tests.Storage;

/// <summary>Every change to the settings reaches the disk at the end of the frame it was made in, and only then.</summary>
public sealed class FrameSaveTests : EngineTest
{
    private readonly TempFolder _folder = new();

    private string SettingsFile => _folder.File("settings.json");

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_change_made_in_a_frame_is_on_disk_when_the_frame_ends()
    {
        PlayerPrefs.Open(SettingsFile);
        var writer = new GameObject("writer").AddComponent<Writer>();
        Frames(1);
        // Writer's Value is still 0, so it changed nothing, and neither opening nor an idle frame
        // creates the file.
        Assert.False(File.Exists(SettingsFile));

        writer.Value = 5;
        Frames(1);

        Assert.False(PlayerPrefs.Store.HasUnsavedChanges);
        Assert.Equal(5, SettingsStore.Open(SettingsFile).GetInt("level"));
        Assert.Equal(2, SettingsStore.Open(SettingsFile).GetInt("continueLevelnumber"));
    }

    [Fact]
    public void A_frame_without_a_change_leaves_the_file_untouched()
    {
        PlayerPrefs.Open(SettingsFile);
        PlayerPrefs.SetInt("level", 3);
        Frames(1);
        var written = new FileInfo(SettingsFile).LastWriteTimeUtc;
        // The timestamp is moved back an hour so that a rewrite would show clearly, even where
        // file times are coarse.
        File.SetLastWriteTimeUtc(SettingsFile, written.AddHours(-1));

        // Setting a key to the value it already has must not count as a change.
        PlayerPrefs.SetInt("level", 3);
        Frames(30);

        Assert.Equal(written.AddHours(-1), new FileInfo(SettingsFile).LastWriteTimeUtc);
    }

    [Fact]
    public void A_save_that_keeps_failing_is_reported_once_and_made_when_it_can_be()
    {
        var nested = Path.Combine(_folder.Path, "data", "settings.json");
        PlayerPrefs.Open(nested);
        // Opening has created the parent folder, and this delete works only while it is empty.
        // With the folder gone, the saves that follow fail.
        Directory.Delete(Path.GetDirectoryName(nested)!);

        PlayerPrefs.SetInt("Gold", 10);
        Frames(20);
        // The change stays unsaved over 20 frames, yet only one error is logged, so a lasting
        // fault does not flood the log.
        Assert.Single(LogLines.Messages(LogLevel.Error));
        Assert.True(PlayerPrefs.Store.HasUnsavedChanges);

        Directory.CreateDirectory(Path.GetDirectoryName(nested)!);
        PlayerPrefs.Save();
        Assert.Equal(10, SettingsStore.Open(nested).GetInt("Gold"));
        // The first save to succeed after the failure is logged, which closes the earlier error
        // report.
        Assert.Contains(LogLines.Messages(LogLevel.Info), m => m.Contains("saved to", StringComparison.Ordinal) && m.Contains("again", StringComparison.Ordinal));
    }

    private sealed class Writer : MonoBehaviour
    {
        public int Value;

        public override void Update()
        {
            // Zero means there is nothing to write, so the test decides in which frame the change
            // happens. Once set, the same values are written in each later frame.
            if (Value == 0) return;
            PlayerPrefs.SetInt("level", Value);
            PlayerPrefs.SetInt("continueLevelnumber", 1);
            // The second write to the same key in one frame must win, so the file holds 2 and not
            // 1.
            PlayerPrefs.SetInt("continueLevelnumber", 2);
        }
    }
}
