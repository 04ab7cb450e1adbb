/*
 * Turns the JSON scene list into scene sources, where a scene's position in the list is its build
 * index, and refuses a list that is unreadable, empty or names an absent file.
 */
using System.Text.Json;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;

namespace Pellivar.App.Hosting;

/// <summary>The game's scenes by build index, read from "Scenes/build.json" under the assets folder.</summary>
public static class BuildList
{
    /// <summary>
    /// Hides the File class inside this type, so calls to that class below are written out as
    /// System.IO.File.
    /// </summary>
    public const string File = "Scenes/build.json";

    private sealed record Document(List<string>? scenes);

    public static IReadOnlyList<ISceneSource> Load()
    {
        var path = Path.Combine(AssetRoot.Path, File);
        Document? doc;
        try
        {
            doc = JsonSerializer.Deserialize<Document>(System.IO.File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot read the scene list {path}: {e.Message}", e);
        }
        // A file holding just null, one without "scenes" and an empty array all end here.
        if (doc?.scenes is not { Count: > 0 } scenes) throw new StartupException($"{path} lists no scenes");
        var missing = scenes.FirstOrDefault(s => !System.IO.File.Exists(Path.Combine(AssetRoot.Path, s)));
        if (missing is not null) throw new StartupException($"{path} lists {missing}, which does not exist");
        return scenes.Select(s => (ISceneSource)new JsonSceneSource(s)).ToList();
    }
}
