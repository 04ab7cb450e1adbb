using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pellivar.Engine.Core;

/// <summary>
/// Copies the public and [SerializeField] fields of one component onto a fresh instance of the same type,
/// through a method compiled once per type, so a copy neither reflects nor boxes per field.
/// Numbers, vectors, enums and strings are assigned as they are; every other field goes through
/// <see cref="ObjectCloner.Remap"/>, which points references into the copied tree at the copies and
/// copies lists and arrays. Built on first use and then shared; it runs on the thread that copies
/// (the main thread, or a loading thread for templates).
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, Dictionary<object, object>>> Cache = new();

    private static readonly MethodInfo RemapMethod =
        typeof(ObjectCloner).GetMethod(nameof(ObjectCloner.Remap), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;

    /// <summary>Copies the fields of <paramref name="from"/> onto <paramref name="to"/>, remapping through <paramref name="map"/>.</summary>
    public static void Copy(Component from, Component to, Dictionary<object, object> map) =>
        Cache.GetOrAdd(from.GetType(), Build)(from, to, map);

    // Builds (from, to, map) => { var s = (T)from; var t = (T)to; t.a = s.a; t.b = (B)Remap(s.b, map); ... }
    private static Action<Component, Component, Dictionary<object, object>> Build(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var steps = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        foreach (var field in ObjectCloner.SerializedFields(type))
        {
            Expression value = Expression.Field(source, field);
            if (!CopiesAsIs(field.FieldType))
                value = Expression.Convert(Expression.Call(RemapMethod, Expression.Convert(value, typeof(object)), map), field.FieldType);
            steps.Add(Expression.Assign(Expression.Field(target, field), value));
        }
        var body = Expression.Block([source, target], steps);
        return Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(body, from, to, map).Compile();
    }

    // A value that cannot hold an object of the tree nor a list to copy: remapping would hand it back unchanged.
    private static bool CopiesAsIs(Type type) =>
        type == typeof(string) || (type.IsValueType && !typeof(IList).IsAssignableFrom(type));
}
