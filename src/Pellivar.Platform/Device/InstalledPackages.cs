using Pellivar.Engine.Logging;
using Pellivar.Engine.Storage;

namespace Pellivar.Platform.Device;

/// <summary>
/// The packages "installed" on the simulated device: one package name per line in
/// "installed-packages.txt" in the data folder, read afresh on every query so edits by hand count.
/// The game's own package is always installed. Without a folder, or when the file cannot be
/// written, installs are kept for this run only. Callable from any thread.
/// </summary>
public sealed class InstalledPackages(string dataFolder)
{
    public const string FileName = "installed-packages.txt";

    private readonly object _gate = new();
    private readonly HashSet<string> _inMemory = new(StringComparer.Ordinal);

    public string? FilePath { get; } = dataFolder.Length > 0 ? Path.Combine(dataFolder, FileName) : null;

    public bool IsInstalled(string packageName)
    {
        if (packageName == Engine.Timing.Application.identifier) return true;
        lock (_gate) return Read().All.Contains(packageName);
    }

    /// <summary>Adds a package; the file is replaced whole, so a reader never sees half a list.</summary>
    public void Install(string packageName)
    {
        if (string.IsNullOrWhiteSpace(packageName) || packageName.Contains('\n')) throw new ArgumentException("not a package name", nameof(packageName));
        lock (_gate)
        {
            var (all, readable) = Read();
            if (!all.Add(packageName)) return;
            if (FilePath is null || !readable)
            {
                // A list that cannot be read is never replaced by what this run knows of it.
                if (FilePath is not null) Log.Error($"installed packages: {FilePath} is kept as it is; {packageName} counts as installed for this run only");
                _inMemory.Add(packageName);
                return;
            }
            try
            {
                var lines = string.Concat(all.Order(StringComparer.Ordinal).Select(p => p + "\n"));
                AtomicFile.Write(FilePath, System.Text.Encoding.UTF8.GetBytes(lines));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"installed packages: cannot save {FilePath} ({e.Message}); {packageName} counts as installed for this run only");
                _inMemory.Add(packageName);
                return;
            }
        }
        Log.Info($"simulated store: installed {packageName}");
    }

    private (HashSet<string> All, bool Readable) Read()
    {
        var all = new HashSet<string>(_inMemory, StringComparer.Ordinal);
        if (FilePath is null || !File.Exists(FilePath)) return (all, true);
        try
        {
            all.UnionWith(File.ReadAllLines(FilePath).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')));
            return (all, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"installed packages: cannot read {FilePath}: {e.Message}");
            return (all, false);
        }
    }
}
