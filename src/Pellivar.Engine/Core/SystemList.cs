namespace Pellivar.Engine.Core;

/// <summary>
/// The systems of one engine in their declared <see cref="IEngineSystem.Order"/> (systems of equal
/// order in the order they were added), at most one of each type. A pass walks the array taken at
/// its start, so a system added during a pass first runs in the next one.
/// </summary>
internal sealed class SystemList
{
    public IEngineSystem[] Ordered { get; private set; } = [];

    public void Add(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var type = system.GetType();
        foreach (var s in Ordered)
            if (s.GetType() == type)
                throw new InvalidOperationException($"the engine already runs a {type.Name}; each kind of system runs once");
        var at = Ordered.Length;
        while (at > 0 && Ordered[at - 1].Order > system.Order) at--;
        Ordered = [.. Ordered[..at], system, .. Ordered[at..]];
    }

    public T? Get<T>() where T : class, IEngineSystem
    {
        // A loop rather than a query: callers may ask every frame, and this allocates nothing.
        var systems = Ordered;
        for (var i = 0; i < systems.Length; i++)
            if (systems[i] is T system) return system;
        return null;
    }

    /// <summary>Shuts every system down, in order, and then forgets them all.</summary>
    public void ShutdownAll()
    {
        foreach (var s in Ordered) s.Shutdown();
        Ordered = [];
    }
}
