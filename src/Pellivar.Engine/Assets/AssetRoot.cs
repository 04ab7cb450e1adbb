using Pellivar.Engine.Core;

namespace Pellivar.Engine.Assets;

/// <summary>
/// The app's assets/ folder: $PELLIVAR_ASSETS when set, else assets/ next to the executable,
/// else the first assets/ folder found walking up from the executable's folder (a checkout).
/// Found once per engine on first use; thread-safe.
/// </summary>
public static class AssetRoot
{
    public const string EnvironmentVariable = "PELLIVAR_ASSETS";
    private const string FolderName = "assets";

    /// <summary>
    /// The full path of the current engine's assets folder (outside an engine, the one the search
    /// finds, as every new engine does); throws <see cref="AssetException"/> when there is none.
    /// </summary>
    public static string Path => EngineContext.CurrentOrNull?.Assets.Root ?? Find(Environment.GetEnvironmentVariable, AppContext.BaseDirectory);

    /// <summary>The folder that <see cref="Resources"/> paths are relative to.</summary>
    public static string ResourcesPath => System.IO.Path.Combine(Path, "Resources");

    /// <summary>Uses <paramref name="folder"/> as the engine's assets folder from now on (tests, tools); what was loaded from the old one is forgotten.</summary>
    public static void Set(string folder)
    {
        var full = System.IO.Path.GetFullPath(folder);
        if (!Directory.Exists(full)) throw new AssetException($"assets folder \"{full}\" does not exist");
        EngineContext.Current.Assets.SetRoot(full);
    }

    /// <summary>The search that <see cref="Path"/> runs, with the environment and start folder given.</summary>
    public static string Find(Func<string, string?> environment, string baseDirectory)
    {
        var fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            var full = System.IO.Path.GetFullPath(fromVariable);
            return Directory.Exists(full) ? full : throw new AssetException($"{EnvironmentVariable} names \"{full}\", which is not a folder");
        }
        for (var dir = new DirectoryInfo(baseDirectory); dir is not null; dir = dir.Parent)
        {
            // Compared by exact name: on a case-blind disk, source folders called "Assets" would match too.
            if (!dir.Exists) continue;
            var candidate = dir.EnumerateDirectories(FolderName).FirstOrDefault(d => d.Name == FolderName);
            if (candidate is not null) return candidate.FullName;
        }
        throw new AssetException($"no {FolderName}/ folder next to {baseDirectory} or above it; set {EnvironmentVariable}");
    }
}
