using Pellivar.Engine.Assets;
using Pellivar.Engine.Scenes;

namespace Pellivar.Engine.Serialization;

/// <summary>
/// A scene read from a JSON scene file (see docs/scene-files.md). <see cref="Prepare"/> reads and
/// checks the file on any thread without touching engine objects; <see cref="Build"/> makes the
/// objects on the main thread. A broken file throws <see cref="SceneFileException"/> and leaves
/// the scene empty.
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    /// <param name="path">The scene file; a relative path is taken under the assets folder.</param>
    public JsonSceneSource(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.IsPathRooted(path) ? Path.GetFullPath(path) : Path.GetFullPath(Path.Combine(AssetRoot.Path, path));
        Name = Path.GetFileNameWithoutExtension(FilePath);
    }

    public string Name { get; }

    public string FilePath { get; }

    /// <summary>Reads and checks the file. Any thread.</summary>
    public object? Prepare() => SceneFile.ReadScene(FilePath);

    /// <summary>Creates the objects of the file in <paramref name="scene"/>. Main thread.</summary>
    public void Build(Scene scene, object? prepared)
    {
        var model = prepared as SceneModel ?? SceneFile.ReadScene(FilePath);
        SceneBuilder.BuildScene(model, scene);
    }

    public override string ToString() => $"{Name} ({FilePath})";
}
