using System.Reflection;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Serialization;

/// <summary>One field of a component or data object, with the maker of the value the file gives it.</summary>
internal sealed class FieldSetter(FieldInfo field, ValueMaker make)
{
    public void Apply(object target, IObjectLookup objects) => field.SetValue(target, make(objects));

    /// <summary>
    /// Checks each member against the fields a file may set on <paramref name="type"/> (public and
    /// [SerializeField] ones) and compiles its value. <paramref name="site"/> names the owner.
    /// </summary>
    public static FieldSetter[] CompileAll(Type type, IEnumerable<JsonTreeMember> members, FieldSite site)
    {
        var fields = ObjectCloner.SerializedFields(type);
        var setters = new List<FieldSetter>();
        foreach (var m in members)
        {
            var memberSite = site.Member(m.Name);
            var field = fields.FirstOrDefault(f => f.Name == m.Name)
                ?? throw new SceneFileException(site.File, m.Line, site.ObjectPath, memberSite.Field,
                    $"{type.Name} has no field \"{m.Name}\" that a file may set{Known(fields)}");
            setters.Add(new FieldSetter(field, ValueCompiler.Compile(field.FieldType, m.Value, memberSite)));
        }
        return setters.ToArray();
    }

    public static FieldSetter[] CompileAll(Type type, JsonTreeObject o, FieldSite site) => CompileAll(type, o.Members, site);

    private static string Known(FieldInfo[] fields) =>
        fields.Length == 0 ? " (it has none)" : fields.Length > 24 ? "" : $" (its fields: {string.Join(", ", fields.Select(f => f.Name))})";
}
