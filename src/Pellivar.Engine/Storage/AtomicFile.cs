using System.Runtime.InteropServices;

namespace Pellivar.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// write a temporary file in the same folder, flush it to the disk, rename it over the target,
/// then sync the folder so that the rename itself survives a power cut.
/// </summary>
public static partial class AtomicFile
{
    private const string TemporarySuffix = ".saving";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        var temporary = full + TemporarySuffix;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, full, overwrite: true);
        SyncFolder(Path.GetDirectoryName(full)!);
    }

    /// <summary>Removes what an interrupted save left behind; it is never read.</summary>
    public static void DeleteLeftoverTemporary(string path)
    {
        var temporary = Path.GetFullPath(path) + TemporarySuffix;
        if (File.Exists(temporary)) File.Delete(temporary);
    }

    private static void SyncFolder(string folder)
    {
        // Only Linux needs (and allows) an fsync of a folder handle to make a rename durable.
        if (!OperatingSystem.IsLinux()) return;
        var fd = open(folder, 0);
        if (fd < 0) return;
        _ = fsync(fd);
        _ = close(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
