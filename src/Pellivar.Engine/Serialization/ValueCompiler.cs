/*
 * Turns JSON values into delegates that later produce field values, so that a bad file is reported
 * as early as possible. Compile picks a case from the field's type and calls itself for the
 * elements of lists and dictionaries, while the members of a data object go through
 * FieldSetter.CompileAll. Kinds, ranges and shapes fail during that walk. The returned makers run
 * later with an IObjectLookup, and only then are paths and assets resolved. A FieldSite is handed
 * down the walk, growing as it enters lists and dictionaries, and the makers capture it, so a late
 * failure still names its place in the file.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Serialization;

/// <summary>Where a value sits in a file, for error messages.</summary>
internal readonly record struct FieldSite(string File, string? ObjectPath, string? Field)
{
    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw site.Error(...)"
    /// inside ?? and conditional expressions. The line comes from the node passed in, so pass the
    /// offending value and not its container.
    /// </summary>
    public SceneFileException Error(JsonTreeNode node, string problem, Exception? inner = null) =>
        new(File, node.Line, ObjectPath, Field, problem, inner);

    /// <summary>
    /// Replaces the whole field text, where Item and Member extend it.
    /// </summary>
    public FieldSite With(string field) => this with { Field = field };

    /// <summary>
    /// The index is zero-based: the third item of "Path.points" is reported as "Path.points[2]".
    /// </summary>
    public FieldSite Item(int index) => this with { Field = $"{Field}[{index}]" };

    /// <summary>
    /// Without a field so far the name stands alone, which avoids a leading dot.
    /// </summary>
    public FieldSite Member(string name) => this with { Field = Field is null ? name : $"{Field}.{name}" };
}

/// <summary>Finds objects by path from the roots of the file being built. Main thread.</summary>
internal interface IObjectLookup
{
    /// <summary>
    /// Null means that no object has this path; CompileReference turns that into an error when the
    /// maker runs.
    /// </summary>
    GameObject? Find(string path);
}

/// <summary>Makes a field's value while the objects of a file are built; each call makes fresh lists.</summary>
internal delegate object? ValueMaker(IObjectLookup objects);

/// <summary>
/// Turns a JSON value into a maker for a field of a given type. Everything that can be checked
/// without engine objects (kinds, ranges, enum names, shapes) is checked here, on any thread;
/// references and assets are resolved when the maker runs, on the main thread.
/// </summary>
internal static class ValueCompiler
{
    /// <summary>
    /// The order of the tests matters. Null and Nullable are dealt with first so that later cases
    /// see only real values of the bare type, and references are tested before plain data because
    /// an engine or asset class with a public parameterless constructor would pass both tests.
    /// </summary>
    public static ValueMaker Compile(Type type, JsonTreeNode node, FieldSite site)
    {
        if (node is JsonTreeValue { Kind: ScalarKind.Null })
        {
            // A plain int refuses null, while int? and classes accept it.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw site.Error(node, $"{TypeName(type)} cannot be null");
            return static _ => null;
        }
        // A boxed int? is just a boxed int, so the maker for the inner type serves the nullable
        // field too.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Compile(inner, node, site);
        // The value is worked out once, here, and every run of the maker returns that same object;
        // the list, dictionary and data makers build a new one per run.
        var constant = TryConstant(type, node, site, out var handled);
        if (handled) return _ => constant;
        // Jagged arrays work through recursion, since the element type of int[][] is int[]; arrays
        // of higher rank are not matched here.
        if (type.IsArray && type.GetArrayRank() == 1) return CompileArray(type.GetElementType()!, node, site);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CompileList(type, node, site);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return CompileDictionary(type, node, site);
        if (IsReferenceType(type)) return CompileReference(type, node, site);
        if (IsPlainData(type)) return CompileData(type, node, site);
        throw site.Error(node, $"fields of type {TypeName(type)} cannot be set from a file");
    }

    /// <summary>True for types whose values are objects, components or assets, set by {"ref"} or {"asset"}.</summary>
    private static bool IsReferenceType(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) || type == typeof(TextAsset) || type == typeof(ImageData) || Resources.HasRegisteredLoader(type);

    /// <summary>
    /// A struct needs no declared constructor because Activator can create its default value; a
    /// class must have a public parameterless one for CompileData to call.
    /// </summary>
    private static bool IsPlainData(Type type) =>
        !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Handles the types whose value needs no engine objects. A value of the wrong kind throws
    /// instead of clearing handled, so false means only that the type is not one of these.
    /// </summary>
    private static object? TryConstant(Type type, JsonTreeNode node, FieldSite site, out bool handled)
    {
        handled = true;
        if (type == typeof(string)) return node is JsonTreeValue { Kind: ScalarKind.String } s ? s.Text : throw Expected(site, node, "text");
        if (type == typeof(bool)) return node is JsonTreeValue { Kind: ScalarKind.Bool } b ? b.Text == "true" : throw Expected(site, node, "true or false");
        if (type.IsEnum) return EnumValue(type, node, site);
        if (type == typeof(float)) return Number(node, site, t => float.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture));
        if (type == typeof(double)) return Number(node, site, t => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture));
        if (IsInteger(type)) return Integer(type, node, site);
        if (type == typeof(Vector2)) { var v = Floats(node, site, 2, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(node, site, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(node, site, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion))
        {
            // Three numbers are angles for Rotation.Euler; four are x, y, z, w and are scaled to
            // unit length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            var v = Floats(node, site, 3, 4);
            return v.Length == 3 ? Rotation.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }
        if (type == typeof(Color)) return ColorValue(node, site);
        handled = false;
        return null;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    /// <summary>
    /// Goes through decimal because it holds the full long and ulong ranges exactly, where a double
    /// would already turn 9007199254740993 into 9007199254740992. Exponents and zero fractions are
    /// accepted: 1e3 gives 1000 and 2.0 gives 2.
    /// </summary>
    private static object Integer(Type type, JsonTreeNode node, FieldSite site)
    {
        if (node is not JsonTreeValue { Kind: ScalarKind.Number } n) throw Expected(site, node, "a whole number");
        // Parsing fails for numbers beyond decimal's own range, such as 1e40, which no integer
        // type could hold either.
        if (!decimal.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) throw site.Error(node, $"{n.Text} does not fit in {TypeName(type)}");
        // Must come before the conversion, which would round 2.5 to 2 without an error.
        if (d != decimal.Truncate(d)) throw Expected(site, node, "a whole number");
        try
        {
            // The result is boxed as exactly the requested type. A value outside its range, such
            // as 300 for a byte, raises the OverflowException caught below.
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException e)
        {
            throw site.Error(node, $"{n.Text} does not fit in {TypeName(type)}", e);
        }
    }

    private static T Number<T>(JsonTreeNode node, FieldSite site, Func<string, T> parse) where T : IFloatingPoint<T>
    {
        if (node is not JsonTreeValue { Kind: ScalarKind.Number } n) throw Expected(site, node, "a number");
        var value = parse(n.Text);
        // Parsing gives infinity for a number that is too large instead of throwing, so 1e39 is
        // refused for a float here but accepted for a double.
        return T.IsFinite(value) ? value : throw site.Error(node, $"{n.Text} is out of range");
    }

    /// <summary>
    /// Both limits are inclusive. A bad item is reported with its own line, though the message
    /// still describes the shape of the whole list.
    /// </summary>
    private static float[] Floats(JsonTreeNode node, FieldSite site, int min, int max)
    {
        var shape = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (node is not JsonTreeArray a || a.Items.Count < min || a.Items.Count > max) throw Expected(site, node, shape);
        var result = new float[a.Items.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var item = a.Items[i];
            if (item is not JsonTreeValue { Kind: ScalarKind.Number } n) throw Expected(site, item, shape);
            result[i] = float.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!float.IsFinite(result[i])) throw site.Error(item, $"{n.Text} is out of range");
        }
        return result;
    }

    private static Color ColorValue(JsonTreeNode node, FieldSite site)
    {
        if (node is JsonTreeValue { Kind: ScalarKind.String } s)
        {
            try { return Color.FromHex(s.Text); }
            catch (FormatException e) { throw site.Error(node, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {node.KindName}", e); }
        }
        // Checked before Floats so that a wrong kind of value gets a message naming both accepted
        // forms; a list of the wrong length gets the one from Floats.
        if (node is not JsonTreeArray) throw Expected(site, node, "a colour \"#RRGGBB(AA)\" or a list of 3 or 4 numbers from 0 to 1");
        var v = Floats(node, site, 3, 4);
        // Three numbers give an opaque colour, with alpha 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static object EnumValue(Type type, JsonTreeNode node, FieldSite site)
    {
        var names = Enum.GetNames(type);
        if (node is JsonTreeValue { Kind: ScalarKind.String } s)
        {
            var parts = s.Text.Split(',', StringSplitOptions.TrimEntries);
            // Each part must be a declared name in exact case. This keeps out number text such as
            // "3", which Enum.Parse would accept, and a trailing comma, which leaves an empty
            // part. Several names need a [Flags] enum.
            if (parts.All(p => names.Contains(p, StringComparer.Ordinal)) && (parts.Length == 1 || type.IsDefined(typeof(FlagsAttribute), false)))
                return Enum.Parse(type, s.Text);
        }
        throw site.Error(node, $"expected one of {string.Join(", ", names)} ({type.Name}), found {node.KindName}");
    }

    private static ValueMaker CompileArray(Type element, JsonTreeNode node, FieldSite site)
    {
        var items = Items(element, node, site);
        return objects =>
        {
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(items[i](objects), i);
            return array;
        };
    }

    private static ValueMaker CompileList(Type listType, JsonTreeNode node, FieldSite site)
    {
        var items = Items(listType.GetGenericArguments()[0], node, site);
        return objects =>
        {
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items) list.Add(item(objects));
            return list;
        };
    }

    /// <summary>
    /// ToArray compiles the items at once; a lazy sequence would put off their errors until a maker
    /// ran.
    /// </summary>
    private static ValueMaker[] Items(Type element, JsonTreeNode node, FieldSite site)
    {
        if (node is not JsonTreeArray a) throw Expected(site, node, "a list");
        return a.Items.Select((item, i) => Compile(element, item, site.Item(i))).ToArray();
    }

    private static ValueMaker CompileDictionary(Type type, JsonTreeNode node, FieldSite site)
    {
        if (node is not JsonTreeObject o) throw Expected(site, node, "an object of named values");
        var valueType = type.GetGenericArguments()[1];
        var entries = o.Members.Select(m => (m.Name, Make: Compile(valueType, m.Value, site.Member(m.Name)))).ToArray();
        return objects =>
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            // The indexer lets the last of two equal names win, where Add would throw.
            foreach (var (key, make) in entries) map[key] = make(objects);
            return map;
        };
    }

    private static ValueMaker CompileData(Type type, JsonTreeNode node, FieldSite site)
    {
        // A data class may also live in its own data asset file.
        if (type.IsClass && node is JsonTreeObject { Members: [{ Name: "asset" }] }) return CompileReference(type, node, site);
        if (node is not JsonTreeObject o) throw Expected(site, node, $"an object with the fields of {TypeName(type)}");
        var setters = FieldSetter.CompileAll(type, o, site);
        return objects =>
        {
            // A struct is boxed here and stays in that box, so the setters all change the one
            // instance that is returned.
            var instance = Activator.CreateInstance(type)!;
            foreach (var setter in setters) setter.Apply(instance, objects);
            return instance;
        };
    }

    /// <summary>
    /// The keys, the component name and its fit with the field are checked now; whether the target
    /// exists and has the component is known only when the maker runs.
    /// </summary>
    private static ValueMaker CompileReference(Type type, JsonTreeNode node, FieldSite site)
    {
        if (node is not JsonTreeObject o) throw Expected(site, node, "{\"ref\": \"Path/To/Object\"} or {\"asset\": \"Resource/Path\"}");
        // Refusing unknown keys makes a misspelt "component" an error instead of a silently
        // ignored choice.
        foreach (var m in o.Members)
            if (m.Name is not ("ref" or "component" or "asset"))
                throw site.Error(m.Value, $"unknown key \"{m.Name}\" in a reference (use ref, component or asset)");
        var refPath = OptionalText(o, "ref", site);
        var assetPath = OptionalText(o, "asset", site);
        var componentName = OptionalText(o, "component", site);
        // The two null tests are equal when both keys are missing and when both are given, so one
        // comparison refuses both cases.
        if ((refPath is null) == (assetPath is null)) throw site.Error(node, "a reference needs exactly one of \"ref\" and \"asset\"");
        var componentType = componentName is null ? null : ResolveComponentType(componentName, type, o.Get("component")!, site);
        if (refPath is not null)
        {
            if (!typeof(EngineObject).IsAssignableFrom(type)) throw site.Error(node, $"{TypeName(type)} is an asset type; use {{\"asset\": ...}}");
            return objects =>
            {
                var target = objects.Find(refPath) ?? throw site.Error(node, $"no object at \"{refPath}\" (the reference dangles)");
                return Pick(target, type, componentType, node, site, $"\"{refPath}\"");
            };
        }
        return _ =>
        {
            // A component is reached through the template that carries it, so the template is
            // loaded as a GameObject and Pick takes the component from it.
            var lookFor = typeof(Component).IsAssignableFrom(type) ? typeof(GameObject) : type;
            object asset;
            try { asset = Resources.Require(assetPath!, lookFor); }
            catch (AssetException e) { throw site.Error(node, e.Message, e); }
            return asset is GameObject template ? Pick(template, type, componentType, node, site, $"template \"{assetPath}\"") : asset;
        };
    }

    /// <summary>
    /// Lets "component" narrow a field of a base component type to one derived type; the named type
    /// must be assignable to the field.
    /// </summary>
    private static Type ResolveComponentType(string name, Type fieldType, JsonTreeNode node, FieldSite site)
    {
        var (found, error) = ComponentTypes.Find(name);
        if (found is null) throw site.Error(node, error!);
        if (typeof(Component).IsAssignableFrom(fieldType) && !fieldType.IsAssignableFrom(found))
            throw site.Error(node, $"{found.Name} is not a {TypeName(fieldType)}");
        if (!typeof(Component).IsAssignableFrom(fieldType)) throw site.Error(node, $"\"component\" needs a component field, not {TypeName(fieldType)}");
        return found;
    }

    private static object Pick(GameObject target, Type type, Type? componentType, JsonTreeNode node, FieldSite site, string what)
    {
        if (type == typeof(GameObject) || type == typeof(EngineObject)) return target;
        // A field typed as a base of the transform receives the transform itself, unless
        // "component" names something else to look for.
        if (type.IsInstanceOfType(target.transform) && componentType is null) return target.transform;
        var wanted = componentType ?? type;
        if (!typeof(Component).IsAssignableFrom(wanted)) throw site.Error(node, $"{what} is an object, not a {TypeName(type)}");
        return target.GetComponent(wanted) ?? throw site.Error(node, $"{what} has no {wanted.Name} component");
    }

    /// <summary>
    /// Null comes back only for a missing key, which the exactly-one test in CompileReference
    /// relies on; a JSON null or an empty text is an error.
    /// </summary>
    private static string? OptionalText(JsonTreeObject o, string key, FieldSite site) => o.Get(key) switch
    {
        null => null,
        JsonTreeValue { Kind: ScalarKind.String } s when s.Text.Length > 0 => s.Text,
        var other => throw Expected(site, other, $"a path in \"{key}\""),
    };

    private static SceneFileException Expected(FieldSite site, JsonTreeNode node, string what) =>
        site.Error(node, $"expected {what}, found {node.KindName}");

    /// <summary>
    /// Builds a readable name by recursion, for example "Dictionary&lt;String, Int32?&gt;" or
    /// "List&lt;Single[]&gt;". Nullable is tested first because it is itself generic and would
    /// otherwise print as "Nullable&lt;Int32&gt;".
    /// </summary>
    public static string TypeName(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } n) return TypeName(n) + "?";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        return $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }
}
