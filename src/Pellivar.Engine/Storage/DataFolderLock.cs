using System.Globalization;
using System.Text;

namespace Pellivar.Engine.Storage;

/// <summary>
/// Keeps a second copy of the app off a data folder while this one runs: an exclusive lock on
/// "pellivar.lock" in the folder, held until disposed. The operating system drops the lock when
/// the process ends in any way, so a killed run never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pellivar.lock";

    // What .NET reports when another process holds the file's lock: a sharing violation on
    // Windows, the errno of a refused non-blocking flock elsewhere (EWOULDBLOCK: 11 on Linux, 35 on macOS).
    private static readonly int HeldElsewhere = OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsMacOS() ? 35 : 11;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> and writes this process's id into it (which
    /// also proves the folder can be written). Raises <see cref="DataFolderInUseException"/> when
    /// another process holds it, IOException or UnauthorizedAccessException when the folder cannot
    /// be written.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == HeldElsewhere)
        {
            throw new DataFolderInUseException(folder, e);
        }
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return new DataFolderLock(stream);
    }

    public void Dispose() => _stream.Dispose();
}

/// <summary>Another running copy of the app holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"the data folder {folder} is in use by another running copy of the game", inner)
{
    public string Folder { get; } = folder;
}
