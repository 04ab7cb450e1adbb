using System.Reflection;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Serialization;

/// <summary>One field (or settable property) of a component or data object, with the maker of the value the file gives it.</summary>
internal sealed class FieldSetter
{
    private static readonly IReadOnlyList<Type> BaseTypes = [typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(MonoBehaviour), typeof(Transform), typeof(object)];

    private readonly MemberInfo _member;
    private readonly ValueMaker _make;
    private readonly FieldSite _site;
    private readonly int _line;

    private FieldSetter(MemberInfo member, ValueMaker make, FieldSite site, int line)
    {
        _member = member;
        _make = make;
        _site = site;
        _line = line;
    }

    /// <summary>Makes the value and stores it; a property that refuses it is reported at the value's line.</summary>
    public void Apply(object target, IObjectLookup objects)
    {
        var value = _make(objects);
        if (_member is FieldInfo field)
        {
            field.SetValue(target, value);
            return;
        }
        try
        {
            ((PropertyInfo)_member).SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            var problem = e.InnerException is ArgumentException or InvalidOperationException
                ? $"the value is refused: {e.InnerException.Message}"
                : $"setting the value failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}";
            throw new SceneFileException(_site.File, _line, _site.ObjectPath, _site.Field, problem, e.InnerException);
        }
    }

    /// <summary>
    /// Checks each member against what a file may set on <paramref name="type"/>: public and
    /// [SerializeField] fields, else a public property with a getter and a setter declared by the
    /// type itself (not by the engine's object base classes). <paramref name="site"/> names the owner.
    /// </summary>
    public static FieldSetter[] CompileAll(Type type, IEnumerable<JsonTreeMember> members, FieldSite site)
    {
        var fields = ObjectCloner.SerializedFields(type);
        var setters = new List<FieldSetter>();
        foreach (var m in members)
        {
            var memberSite = site.Member(m.Name);
            MemberInfo member = fields.FirstOrDefault(f => f.Name == m.Name) as MemberInfo ?? SettableProperty(type, m.Name)
                ?? throw new SceneFileException(site.File, m.Line, site.ObjectPath, memberSite.Field,
                    $"{type.Name} has no field \"{m.Name}\" that a file may set{Known(type, fields)}");
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            setters.Add(new FieldSetter(member, ValueCompiler.Compile(memberType, m.Value, memberSite), memberSite, m.Value.Line));
        }
        return setters.ToArray();
    }

    public static FieldSetter[] CompileAll(Type type, JsonTreeObject o, FieldSite site) => CompileAll(type, o.Members, site);

    private static PropertyInfo? SettableProperty(Type type, string name)
    {
        // The most derived first, so that a property hidden with "new" does not make the name ambiguous.
        var p = type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.Name == name)
            .OrderByDescending(p => Depth(p.DeclaringType)).FirstOrDefault();
        return p is { CanRead: true, SetMethod.IsPublic: true } && p.GetIndexParameters().Length == 0 && !BaseTypes.Contains(p.DeclaringType) ? p : null;
    }

    private static int Depth(Type? t)
    {
        var depth = 0;
        for (; t is not null; t = t.BaseType) depth++;
        return depth;
    }

    private static string Known(Type type, FieldInfo[] fields)
    {
        var names = fields.Select(f => f.Name)
            .Concat(type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => SettableProperty(type, p.Name) == p).Select(p => p.Name))
            .Distinct().ToArray();
        return names.Length == 0 ? " (it has none)" : names.Length > 24 ? "" : $" (it has: {string.Join(", ", names)})";
    }
}
