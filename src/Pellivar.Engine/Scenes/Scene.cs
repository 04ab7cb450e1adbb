using Pellivar.Engine.Core;

namespace Pellivar.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order. Index -1 marks the survivors' scene.</summary>
public sealed class Scene
{
    internal Scene(EngineContext engine, string name, int buildIndex)
    {
        Engine = engine;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    /// <summary>The engine whose world runs the scene's objects.</summary>
    internal EngineContext Engine { get; }

    public string name { get; }

    public int buildIndex { get; }

    /// <summary>True once the scene is built and its objects run; false while loading and after unloading.</summary>
    public bool IsLoaded { get; internal set; }

    internal List<GameObject> Roots { get; } = [];

    public int rootCount => Roots.Count;

    /// <summary>The root object at <paramref name="index"/> (0 to <see cref="rootCount"/> - 1), for walking the scene without a copy.</summary>
    public GameObject GetRoot(int index) => Roots[index];

    public GameObject[] GetRootGameObjects() => Roots.Where(r => !r.IsDestroyed).ToArray();

    internal void AddRoot(GameObject go)
    {
        Engine.CheckMainThread("new GameObject");
        Roots.Add(go);
        var wasLive = go.IsLive;
        Transform.SetSceneRecursive(go, this);
        if (!wasLive && go.IsLive) Engine.World.OnObjectBecameLive(go);
    }

    internal void RemoveRoot(GameObject go) => Roots.RemoveFromEitherEnd(go);

    public override string ToString() => $"{name} (#{buildIndex})";
}
