/*
 * Turns scene and template files into plans that SceneBuilder can carry out later. ReadScene and
 * ReadTemplate load the JSON tree through ReadTree, then ReadObject walks it recursively and hands
 * components, overrides, rect and repeat to their own readers. Plain values such as position or
 * layer are computed at once through Constant, while component fields and rect values become
 * FieldSetters that run only during the build. The first problem found ends the read with a
 * SceneFileException that carries the file, the line and, where known, the object path.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Serialization;

/// <summary>
/// Reads scene and template files into a <see cref="SceneModel"/>, checking every name, field and
/// value that can be checked without engine objects. Any thread.
/// </summary>
internal static class SceneFile
{
    /// <summary>
    /// Serves both as the check in ReadObject and as the list shown in its error. A key added here
    /// must also be read there, or files could use it with no effect.
    /// </summary>
    private static readonly IReadOnlyList<string> ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "components", "children", "template", "overrides", "repeat"];

    /// <summary>A scene file: {"objects": [...]}.</summary>
    public static SceneModel ReadScene(string path)
    {
        var (file, root) = ReadTree(path);
        if (root is not JsonTreeObject o) throw new SceneFileException(file, root.Line, null, null, "a scene file is an object with \"objects\"");
        // Checked before the list is looked up, so a misspelt "object" is reported as an unknown
        // key at its own line, not as a missing list.
        foreach (var m in o.Members)
            if (m.Name != "objects") throw new SceneFileException(file, m.Line, null, m.Name, "unknown key in a scene file (expected \"objects\")");
        if (o.Get("objects") is not JsonTreeArray objects) throw new SceneFileException(file, o.Line, null, "objects", "a scene file needs a list of \"objects\"");
        // ToArray runs the lazy Select now, so errors surface while reading and not later when the
        // model is walked. The null parent path makes each root's path just its name.
        return new SceneModel(file, objects.Items.Select(item => ReadObject(item, file, null)).ToArray());
    }

    /// <summary>A template file: one object, with its components and children.</summary>
    public static SceneModel ReadTemplate(string path)
    {
        var (file, root) = ReadTree(path);
        var plan = ReadObject(root, file, null);
        // BuildTemplate takes only the first root, so a root with a count of 3 would lose two
        // copies. Objects further down may still repeat.
        if (plan.Repeat is not null) throw new SceneFileException(file, plan.Line, plan.Path, "repeat", "a template file has one root, which cannot repeat");
        return new SceneModel(file, [plan]);
    }

    private static (string File, JsonTreeNode Root) ReadTree(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(path, 0, null, null, $"cannot be read: {e.Message}", e);
        }
        return (path, JsonTree.Parse(bytes, path));
    }

    /// <summary>
    /// Name and template are read first because the object's path is made from them; errors before
    /// that point can show only the parent's path.
    /// </summary>
    private static ObjectPlan ReadObject(JsonTreeNode node, string file, string? parentPath)
    {
        if (node is not JsonTreeObject o) throw new SceneFileException(file, node.Line, parentPath, null, $"expected an object, found {node.KindName}");
        var template = Text(o, "template", file, parentPath);
        var name = Text(o, "name", file, parentPath);
        if (name is null && template is null) throw new SceneFileException(file, o.Line, parentPath, "name", "an object needs a \"name\" (or a \"template\")");
        // A '/' separates the parts of a path in SceneBuilder.Find, so a name containing one could
        // not be looked up.
        if (name is not null && (name.Length == 0 || name.Contains('/'))) throw new SceneFileException(file, o.Line, parentPath, "name", $"\"{name}\" is not an object name (empty or with '/')");
        // Without a name, the last part of the template path stands in: "props/Crate" gives
        // "Crate", and "Crate" has no slash, so -1 + 1 = 0 keeps it whole. It is used only for
        // paths; Name stays null so that the instance keeps its own name.
        var shownName = name ?? template![(template!.LastIndexOf('/') + 1)..];
        var path = parentPath is null ? shownName : $"{parentPath}/{shownName}";
        var site = new FieldSite(file, path, null);

        foreach (var m in o.Members)
            if (!ObjectKeys.Contains(m.Name))
                throw new SceneFileException(file, m.Line, path, m.Name, $"unknown key (an object has {string.Join(", ", ObjectKeys)})");
        if (template is null && o.Get("overrides") is { } stray)
            throw new SceneFileException(file, stray.Line, path, "overrides", "only a template instance has overrides");

        var rectNode = o.Get("rect");
        // Initializers run in the order written, so of several bad values the first in this order
        // is reported, whatever the order in the file. An empty rect object still sets Rect, only
        // without fields. A quoted "true" also matches the Rect test, but ReadRect then refuses it
        // because its kind is not Bool.
        return new ObjectPlan
        {
            Path = path,
            Line = o.Line,
            Name = name,
            Template = template,
            Tag = Text(o, "tag", file, path),
            Layer = Constant<int>(o, "layer", site),
            Active = Constant<bool>(o, "active", site),
            Position = Constant<Vector3>(o, "position", site),
            Rotation = Constant<Vector3>(o, "rotation", site),
            Scale = Constant<Vector3>(o, "scale", site),
            Rect = rectNode is JsonTreeObject || rectNode is JsonTreeValue { Text: "true" },
            RectFields = ReadRect(rectNode, site),
            Components = ReadComponents(o.Get("components"), site),
            Children = o.Get("children") switch
            {
                null => [],
                JsonTreeArray a => a.Items.Select(c => ReadObject(c, file, path)).ToArray(),
                var other => throw new SceneFileException(file, other.Line, path, "children", $"expected a list of objects, found {other.KindName}"),
            },
            Overrides = ReadOverrides(o.Get("overrides"), site),
            Repeat = ReadRepeat(o.Get("repeat"), site),
        };
    }

    /// <summary>
    /// True and false both give no setters; the plan's Rect flag carries the difference between
    /// them.
    /// </summary>
    private static FieldSetter[] ReadRect(JsonTreeNode? node, FieldSite site) => node switch
    {
        null or JsonTreeValue { Kind: ScalarKind.Bool } => [],
        JsonTreeObject o => FieldSetter.CompileAll(typeof(RectTransform), o, site with { Field = "rect" }),
        _ => throw site.With("rect").Error(node, $"expected true, false or an object of layout values, found {node.KindName}"),
    };

    private static ComponentPlan[] ReadComponents(JsonTreeNode? node, FieldSite site)
    {
        if (node is null) return [];
        if (node is not JsonTreeArray a) throw site.With("components").Error(node, $"expected a list of {{\"Type\": {{fields}}}} entries, found {node.KindName}");
        // The list pattern demands exactly one key, so {} and an entry with two types are both
        // refused. As each component has its own entry, a type may be listed twice without meeting
        // the parser's ban on repeated keys.
        return a.Items.Select(item => item is JsonTreeObject { Members: [var only] }
                ? ReadComponent(only, site)
                : throw site.With("components").Error(item, "each component is an object with one key, the type name: {\"Type\": {fields}}"))
            .ToArray();
    }

    private static ComponentPlan ReadComponent(JsonTreeMember member, FieldSite site)
    {
        var (type, error) = ComponentTypes.Find(member.Name);
        if (type is null) throw new SceneFileException(site.File, member.Line, site.ObjectPath, member.Name, error!);
        if (typeof(Transform).IsAssignableFrom(type))
            throw new SceneFileException(site.File, member.Line, site.ObjectPath, member.Name, "the transform is set by position, rotation, scale and rect");
        if (member.Value is not JsonTreeObject fields)
            throw new SceneFileException(site.File, member.Value.Line, site.ObjectPath, member.Name, $"expected an object of field values, found {member.Value.KindName}");
        var componentSite = site with { Field = type.Name };
        bool? enabled = null;
        // A copy, because "enabled" may be removed below and the parsed tree must stay as it was
        // read.
        var members = fields.Members.ToList();
        var enabledMember = members.FindIndex(m => m.Name == "enabled");
        // "enabled" switches a behaviour on or off unless the type has a field of that name.
        if (enabledMember >= 0 && typeof(Behaviour).IsAssignableFrom(type) && ObjectCloner.SerializedFields(type).All(f => f.Name != "enabled"))
        {
            // Computed now, as a bool needs no objects, and then taken out of the list:
            // FieldSetter refuses properties declared by the engine's base classes, so an
            // inherited "enabled" would be reported as an unknown field.
            enabled = (bool)ValueCompiler.Compile(typeof(bool), members[enabledMember].Value, componentSite.Member("enabled"))(NoObjects.Instance)!;
            members.RemoveAt(enabledMember);
        }
        return new ComponentPlan(type, member.Line, FieldSetter.CompileAll(type, members, componentSite), enabled);
    }

    private static OverridePlan[] ReadOverrides(JsonTreeNode? node, FieldSite site)
    {
        if (node is null) return [];
        if (node is not JsonTreeObject o) throw site.With("overrides").Error(node, $"expected an object keyed by child path, found {node.KindName}");
        return o.Members.Select(m =>
        {
            // An empty key stands for the instance itself, so its path gets no trailing slash.
            var childSite = site with { ObjectPath = m.Name.Length == 0 ? site.ObjectPath : $"{site.ObjectPath}/{m.Name}" };
            if (m.Value is not JsonTreeObject entry)
                throw childSite.With("overrides").Error(m.Value, $"expected an object of {{\"Type\": {{fields}}}} entries, found {m.Value.KindName}");
            bool? active = null;
            var components = new List<ComponentPlan>();
            foreach (var c in entry.Members)
            {
                if (c.Name == "active") active = (bool)ValueCompiler.Compile(typeof(bool), c.Value, childSite.With("active"))(NoObjects.Instance)!;
                else components.Add(ReadComponent(c, childSite));
            }
            // Whether the child and its components exist is not checked here, since the template
            // is not loaded; SceneBuilder.Override does that, using the line kept in the plan.
            return new OverridePlan(m.Name, m.Line, active, components);
        }).ToArray();
    }

    private static RepeatPlan? ReadRepeat(JsonTreeNode? node, FieldSite site)
    {
        if (node is null) return null;
        var repeatSite = site.With("repeat");
        if (node is not JsonTreeObject o) throw repeatSite.Error(node, $"expected {{\"count\": n, \"columns\": n, \"rows\": n, \"spacing\": [x, y, z]}}, found {node.KindName}");
        foreach (var m in o.Members)
            if (m.Name is not ("count" or "columns" or "rows" or "spacing"))
                throw repeatSite.Error(m.Value, $"unknown key \"{m.Name}\" (use count, columns, rows, spacing)");
        var count = Constant<int>(o, "count", repeatSite) ?? throw repeatSite.Error(node, "\"count\" is required");
        // Left out, columns equals count, so a count of 5 alone gives 5 columns.
        var columns = Constant<int>(o, "columns", repeatSite) ?? count;
        var rows = Constant<int>(o, "rows", repeatSite) ?? 0;
        // A count of 0 is refused, so a repeat makes at least one copy. A count of 1 is still
        // numbered, as in "Crate (1)", unlike an object without a repeat.
        if (count < 1 || columns < 1 || rows < 0) throw repeatSite.Error(node, "count and columns must be at least 1, rows at least 0");
        return new RepeatPlan(count, columns, rows, Constant<Vector3>(o, "spacing", repeatSite) ?? Vector3.Zero);
    }

    /// <summary>
    /// Compiles the value and runs its maker at once. Null means the key is absent, which lets
    /// SceneBuilder leave alone what the object or its template already has; a zero or false in the
    /// file is a real value and is applied.
    /// </summary>
    private static T? Constant<T>(JsonTreeObject o, string key, FieldSite site) where T : struct =>
        o.Get(key) is { } node ? (T)ValueCompiler.Compile(typeof(T), node, site.Member(key))(NoObjects.Instance)! : null;

    /// <summary>
    /// Nothing is converted: a number or a JSON null is an error, and only an absent key gives
    /// null.
    /// </summary>
    private static string? Text(JsonTreeObject o, string key, string file, string? path) => o.Get(key) switch
    {
        null => null,
        JsonTreeValue { Kind: ScalarKind.String } s => s.Text,
        var other => throw new SceneFileException(file, other.Line, path, key, $"expected text, found {other.KindName}"),
    };
}

/// <summary>The lookup for values that hold no references (plain values, data files).</summary>
internal sealed class NoObjects : IObjectLookup
{
    public static readonly NoObjects Instance = new();

    public GameObject? Find(string path) => null;
}
