/*
 * Checks the lock that keeps a data folder to one user at a time, and the removal of temporary
 * files left by interrupted saves. Each test works in its own TempFolder, which Dispose removes.
 */
using Pellivar.Engine.Storage;

namespace Pellivar.Engine.Tests.Storage;

public sealed class DataFolderLockTests : EngineTest
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_held_folder_is_refused_with_its_name_and_free_again_once_released()
    {
        var first = DataFolderLock.Acquire(_folder.Path);

        // The second attempt comes from the same process, so the lock refuses a repeat within one
        // process too.
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));
        Assert.Contains(_folder.Path, e.Message);

        first.Dispose();
        DataFolderLock.Acquire(_folder.Path).Dispose();
    }

    [Fact]
    public void A_lock_file_left_behind_does_not_block_the_next_start()
    {
        // The file exists but nobody holds it, so its presence alone must not count as a lock.
        // Acquiring replaces the old content with the current process id.
        File.WriteAllText(_folder.File(DataFolderLock.FileName), "12345\n");

        DataFolderLock.Acquire(_folder.Path).Dispose();

        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(_folder.File(DataFolderLock.FileName)));
    }

    [Fact]
    public void Leftovers_of_interrupted_saves_go_and_nothing_else_does()
    {
        // The names ending in .saving or .tmp must go; settings.json and the unrelated notes.txt
        // must stay.
        foreach (var name in (string[])["settings.json", "settings.json.saving", "device-id.tmp", "installed-packages.txt.tmp", "notes.txt"])
            File.WriteAllText(_folder.File(name), "x");

        DataFolder.RemoveLeftoverTemporaries(_folder.Path);

        Assert.Equal(["notes.txt", "settings.json"], _folder.Entries());
    }
}
