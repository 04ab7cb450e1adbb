using System.Reflection;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Serialization;

/// <summary>
/// Finds component types by simple or full name across the loaded assemblies, loading the
/// app's referenced assemblies when a name is not found yet. Thread-safe.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private static int _scannedAssemblyCount = -1;
    private static bool _referencesLoaded;

    /// <summary>The component type, or an error text saying why there is none.</summary>
    public static (Type? Type, string? Error) Find(string name)
    {
        lock (Gate)
        {
            if (Lookup(name) is { } found) return found;
            if (!_referencesLoaded)
            {
                LoadReferencedAssemblies();
                _referencesLoaded = true;
                if (Lookup(name) is { } late) return late;
            }
            return (null, $"no component type named \"{name}\" in the loaded assemblies");
        }
    }

    private static (Type?, string?)? Lookup(string name)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length != _scannedAssemblyCount) Index(assemblies);
        if (!_byName.TryGetValue(name, out var types)) return null;
        if (types.Count == 1) return (types[0], null);
        // A public type wins over private ones of the same name, such as components declared inside tests.
        var visible = types.Where(t => t.IsVisible).ToArray();
        return visible.Length == 1
            ? (visible[0], null)
            : (null, $"component name \"{name}\" is ambiguous; use the full name: {string.Join(", ", types.Select(t => t.FullName))}");
    }

    private static void Index(Assembly[] assemblies)
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (!type.IsSubclassOf(typeof(Component)) || type.IsAbstract || type.IsGenericTypeDefinition) continue;
                Add(byName, type.Name, type);
                if (type.FullName is { } full) Add(byName, full, type);
            }
        }
        _byName = byName;
        _scannedAssemblyCount = assemblies.Length;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    // Assemblies load on first use, so a game assembly may not be loaded when its first scene is read.
    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name!), StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsFramework(a.GetName().Name)));
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                if (IsFramework(reference.Name) || !seen.Add(reference.Name!)) continue;
                try { queue.Enqueue(Assembly.Load(reference)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "netstandard" or "mscorlib" || name.StartsWith("xunit", StringComparison.Ordinal);
}
