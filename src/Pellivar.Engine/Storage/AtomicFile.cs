using System.Runtime.InteropServices;

namespace Pellivar.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// write a temporary file in the same folder, flush it to the disk, rename it over the target,
/// then sync the folder so that the rename itself survives a power cut. A symbolic link is written
/// through: the file it points to is replaced and the link stays.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Ending of the temporary file a save writes beside its target.</summary>
    public const string TemporarySuffix = ".saving";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var full = Target(path);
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
        var temporary = Target(path) + TemporarySuffix;
        if (File.Exists(temporary)) File.Delete(temporary);
    }

    /// <summary>The file a write to <paramref name="path"/> replaces: the end of its chain of links, or the path itself.</summary>
    public static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        var link = new FileInfo(full).LinkTarget is null ? null : File.ResolveLinkTarget(full, returnFinalTarget: true);
        return link is null ? full : Path.GetFullPath(link.FullName);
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
