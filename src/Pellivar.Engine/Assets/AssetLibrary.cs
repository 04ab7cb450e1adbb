using System.Collections.Concurrent;

namespace Pellivar.Engine.Assets;

/// <summary>One engine's assets folder and the resources loaded from it; thread-safe.</summary>
internal sealed class AssetLibrary
{
    private readonly object _gate = new();
    private string? _root;

    public ConcurrentDictionary<(Type, string), object> Cache { get; } = new();

    /// <summary>The assets folder, searched for on first use.</summary>
    public string Root
    {
        get
        {
            lock (_gate) return _root ??= AssetRoot.Find(Environment.GetEnvironmentVariable, AppContext.BaseDirectory);
        }
    }

    /// <summary>Uses <paramref name="folder"/> from now on and forgets what was loaded from the old one.</summary>
    public void SetRoot(string folder)
    {
        lock (_gate) _root = folder;
        Cache.Clear();
    }
}
