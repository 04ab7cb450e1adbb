namespace Pellivar.Engine.Scenes;

/// <summary>
/// Something that can fill a scene: a scene file or code. <see cref="Prepare"/> may run on a
/// background thread and must not touch objects; <see cref="Build"/> runs on the main thread.
/// </summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Reads and checks whatever the scene needs; the result is handed to <see cref="Build"/>.</summary>
    object? Prepare();

    /// <summary>Creates the scene's objects; the scene is active but not yet running.</summary>
    void Build(Scene scene, object? prepared);
}

/// <summary>A scene built by a delegate, for tests and code-made scenes.</summary>
public sealed class CodeSceneSource(string name, Action<Scene> build) : ISceneSource
{
    public string Name => name;
    public object? Prepare() => null;
    public void Build(Scene scene, object? prepared) => build(scene);
}
