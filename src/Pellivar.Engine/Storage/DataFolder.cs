using Pellivar.Engine.Logging;

namespace Pellivar.Engine.Storage;

/// <summary>Finds and creates the folder where the app keeps its settings, logs and screenshots.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PELLIVAR_DATA_DIR";
    private const string AppFolderName = "Pellivar";

    /// <summary>
    /// The --data-dir value when given, else $PELLIVAR_DATA_DIR, else the user's data folder
    /// ($XDG_DATA_HOME/Pellivar or ~/.local/share/Pellivar; the local application data folder on
    /// Windows), else a folder under the temporary folder with a warning. The folder is created.
    /// </summary>
    public static string Resolve(string? commandLineOverride) =>
        Resolve(commandLineOverride, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment through <paramref name="environment"/>.</summary>
    public static string Resolve(string? commandLineOverride, Func<string, string?> environment, bool windows)
    {
        var (folder, source) = Choose(commandLineOverride, environment, windows);
        try
        {
            return Directory.CreateDirectory(Path.GetFullPath(folder)).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot create the data folder \"{folder}\" (from {source}): {e.Message}", e);
        }
    }

    /// <summary>
    /// Removes what interrupted writes left in <paramref name="folder"/>: files ending in
    /// <see cref="AtomicFile.TemporarySuffix"/> or ".tmp", never read as data. Call it while
    /// holding the folder's <see cref="DataFolderLock"/>, so no other copy is in the middle of one.
    /// </summary>
    public static void RemoveLeftoverTemporaries(string folder)
    {
        foreach (var pattern in (string[])["*" + AtomicFile.TemporarySuffix, "*.tmp"])
        {
            foreach (var file in Directory.EnumerateFiles(folder, pattern))
            {
                try
                {
                    File.Delete(file);
                    Log.Info($"removed {file}, left by an interrupted save");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"cannot remove {file}, left by an interrupted save: {e.Message}");
                }
            }
        }
    }

    private static (string Folder, string Source) Choose(string? commandLineOverride, Func<string, string?> environment, bool windows)
    {
        if (commandLineOverride is not null)
        {
            if (string.IsNullOrWhiteSpace(commandLineOverride)) throw new ArgumentException("--data-dir needs a folder", nameof(commandLineOverride));
            return (commandLineOverride, "--data-dir");
        }
        if (NonEmpty(environment(EnvironmentVariable)) is { } fromVariable) return (fromVariable, EnvironmentVariable);
        if (windows)
        {
            var local = NonEmpty(environment("LOCALAPPDATA")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
            if (local is not null) return (Path.Combine(local, AppFolderName), "the local application data folder");
        }
        else
        {
            // The XDG rules ignore a relative XDG_DATA_HOME.
            if (NonEmpty(environment("XDG_DATA_HOME")) is { } xdg && Path.IsPathRooted(xdg)) return (Path.Combine(xdg, AppFolderName), "XDG_DATA_HOME");
            if (NonEmpty(environment("HOME")) is { } home) return (Path.Combine(home, ".local", "share", AppFolderName), "HOME");
        }
        var fallback = Path.Combine(Path.GetTempPath(), AppFolderName);
        Log.Warning($"no home folder found; keeping settings and logs in {fallback}");
        return (fallback, "the temporary folder");
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
