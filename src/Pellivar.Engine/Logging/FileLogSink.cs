namespace Pellivar.Engine.Logging;

/// <summary>
/// Appends timestamped lines to a log file rotated by size (see <see cref="RotatingFile"/>); one
/// writer shared by all threads.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly RotatingFile _file;
    private readonly object _gate = new();

    /// <summary>Opens the log; raises IOException or UnauthorizedAccessException when it cannot be written.</summary>
    public FileLogSink(string path, long maxBytes = RotatingFile.DefaultMaxBytes, int keptFiles = RotatingFile.DefaultKeptFiles)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new RotatingFile(path, maxBytes, keptFiles);
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _file.AppendLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
    }

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }
}
