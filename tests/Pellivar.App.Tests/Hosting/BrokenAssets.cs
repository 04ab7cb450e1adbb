namespace Pellivar.App.Tests.Hosting;

/// <summary>A copy of the game's assets whose first level file has a field of the wrong type, on line 14.</summary>
public static class BrokenAssets
{
    public const string Error = "Level01.json:14: object \"Main Camera\", field \"Camera.fieldOfView\": expected a number, found the text \"wide\"";

    /// <summary>Copies the assets into <paramref name="folder"/>/assets, breaks the copy and returns its path.</summary>
    public static string Make(string folder)
    {
        var assets = Path.Combine(folder, "assets");
        var source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var level = Path.Combine(assets, "Scenes", "Level01.json");
        var text = File.ReadAllText(level);
        Assert.Contains("\"fieldOfView\": 60", text);
        File.WriteAllText(level, text.Replace("\"fieldOfView\": 60", "\"fieldOfView\": \"wide\"", StringComparison.Ordinal));
        return assets;
    }
}
