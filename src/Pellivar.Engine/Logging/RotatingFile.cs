using System.Text;

namespace Pellivar.Engine.Logging;

/// <summary>
/// Appends lines to a file that is rotated by size: when a line would take the file past
/// <see cref="MaxBytes"/>, NAME becomes NAME.1, NAME.1 becomes NAME.2 and so on, the oldest beyond
/// <see cref="KeptFiles"/> goes, and a fresh NAME is started. Every line is handed to the system at
/// once, so a process killed right after keeps it. Not thread-safe: callers hold their own lock.
/// </summary>
public sealed class RotatingFile : IDisposable
{
    /// <summary>Size at which a file is rotated: a few hours of play.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>Earlier files kept beside the current one.</summary>
    public const int DefaultKeptFiles = 3;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private FileStream _stream;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending; raises IOException or UnauthorizedAccessException when it cannot.</summary>
    public RotatingFile(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        _stream = OpenForAppend();
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    public int KeptFiles { get; }

    /// <summary>The name of the <paramref name="age"/>-th earlier file (1 is the newest).</summary>
    public string OlderFile(int age) => $"{FilePath}.{age}";

    /// <summary>Appends <paramref name="line"/> and a line feed.</summary>
    public void AppendLine(string line)
    {
        var bytes = Utf8.GetBytes(line + "\n");
        if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxBytes) Rotate();
        _stream.Write(bytes);
    }

    public void Dispose() => _stream.Dispose();

    private void Rotate()
    {
        _stream.Dispose();
        try
        {
            if (KeptFiles == 0) File.Delete(FilePath);
            for (var age = KeptFiles - 1; age >= 1; age--)
                if (File.Exists(OlderFile(age))) File.Move(OlderFile(age), OlderFile(age + 1), overwrite: true);
            if (KeptFiles > 0) File.Move(FilePath, OlderFile(1), overwrite: true);
        }
        finally
        {
            // When a move fails the lines go on into the current file rather than nowhere.
            _stream = OpenForAppend();
        }
    }

    // Unbuffered: a line that a full disk refuses is dropped, and does not come back to fail the close.
    private FileStream OpenForAppend() =>
        new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}
