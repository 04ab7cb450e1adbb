using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Pellivar.TestSupport;

/// <summary>
/// Finds the static fields of an assembly that can hold state shared by every engine of the
/// process: a static field that is neither readonly nor a constant, or a readonly one whose value
/// is a collection that can be changed (a list, a dictionary, a set, a queue, a stack, a string
/// builder, an array). Compiler-made types (lambda caches, state machines) are passed over.
/// </summary>
public static class StaticStateScan
{
    private static readonly Type[] MutableCollections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
        typeof(SortedDictionary<,>), typeof(SortedList<,>), typeof(SortedSet<>), typeof(PriorityQueue<,>),
        typeof(System.Collections.Concurrent.ConcurrentDictionary<,>), typeof(System.Collections.Concurrent.ConcurrentQueue<>),
        typeof(System.Collections.Concurrent.ConcurrentBag<>), typeof(System.Collections.Concurrent.ConcurrentStack<>),
    ];

    public sealed record Finding(string Namespace, string Field, string Problem)
    {
        public override string ToString() => $"{Field}: {Problem}";
    }

    public static IEnumerable<Finding> Find(Assembly assembly)
    {
        foreach (var field in Fields(assembly))
            if (Problem(field) is { } problem) yield return new Finding(field.DeclaringType!.Namespace ?? "", NameOf(field), problem);
    }

    /// <summary>The namespaces of the assembly's types.</summary>
    public static IEnumerable<string> Namespaces(Assembly assembly) =>
        LoadableTypes(assembly).Where(t => !IsCompilerMade(t)).Select(t => t.Namespace ?? "").Distinct();

    /// <summary>The names of every static field (constants aside) of the assembly, as findings name them.</summary>
    public static IEnumerable<string> StaticFields(Assembly assembly) => Fields(assembly).Select(NameOf);

    private static IEnumerable<FieldInfo> Fields(Assembly assembly) =>
        LoadableTypes(assembly).Where(t => !IsCompilerMade(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    private static string? Problem(FieldInfo field)
    {
        if (field.IsDefined(typeof(ThreadStaticAttribute))) return "a per-thread static";
        if (!field.IsInitOnly) return field.Name.EndsWith("k__BackingField", StringComparison.Ordinal) ? "a static property with a setter" : "a static field that is not readonly";
        return IsMutableCollection(field.FieldType) ? $"a static readonly {Describe(field.FieldType)}, whose contents can change" : null;
    }

    private static bool IsMutableCollection(Type type) =>
        type.IsArray
        || type == typeof(StringBuilder)
        || type == typeof(ArrayList) || type == typeof(Hashtable)
        || (type.IsGenericType && MutableCollections.Contains(type.GetGenericTypeDefinition()));

    private static string Describe(Type type) => type.IsArray ? "array" : type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] : type.Name;

    // A property's backing field is reported by the property's name.
    private static string NameOf(FieldInfo field)
    {
        var name = field.Name;
        if (name.StartsWith('<') && name.IndexOf('>') is var end and > 0) name = name[1..end];
        return $"{field.DeclaringType!.FullName}.{name}";
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
