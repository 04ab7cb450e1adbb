namespace Pellivar.Engine.Scenes;

/// <summary>
/// A background scene load. <see cref="progress"/> climbs to 0.9 while the scene is read and holds
/// there until <see cref="allowSceneActivation"/> is set; the switch happens at the end of a frame,
/// after which <see cref="isDone"/> is true and progress is 1. Polled on the main thread.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(int buildIndex, Task<object?> preparing)
    {
        BuildIndex = buildIndex;
        Preparing = preparing;
    }

    internal int BuildIndex { get; }
    internal Task<object?> Preparing { get; }

    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    public float progress => isDone ? 1f : Preparing.IsCompletedSuccessfully ? 0.9f : 0f;

    /// <summary>Raised on the main thread once the new scene is active.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
