namespace Pellivar.Platform.Java;

/// <summary>
/// The methods and fields of one simulated Java class (its static side) or object. Methods may be
/// overloaded by parameter types; a call picks the first declaration whose parameters accept the
/// arguments. Bodies run on the calling thread; declarations are made before the first call.
/// </summary>
public sealed class JavaMemberTable
{
    private readonly Dictionary<string, List<JavaMethod>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JavaField> _fields = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>Declares a method returning <paramref name="returnType"/> (typeof(void) for none).</summary>
    public JavaMemberTable Method(string name, Type returnType, Type[] parameters, Func<object?[], object?> body)
    {
        if (!_methods.TryGetValue(name, out var overloads)) _methods[name] = overloads = [];
        overloads.Add(new JavaMethod(name, returnType, parameters, body));
        return this;
    }

    /// <summary>Declares a method without a result.</summary>
    public JavaMemberTable Method(string name, Type[] parameters, Action<object?[]> body) =>
        Method(name, typeof(void), parameters, args => { body(args); return null; });

    /// <summary>
    /// Declares a field of <paramref name="type"/> with its first value; <paramref name="written"/>
    /// hears every value written from the managed side, on the writing thread.
    /// </summary>
    public JavaMemberTable Field(string name, Type type, object? initial = null, Action<object?>? written = null)
    {
        _fields[name] = new JavaField(type, initial, written);
        return this;
    }

    internal JavaMethod? Find(string name, object?[] args, Type requested)
    {
        if (!_methods.TryGetValue(name, out var overloads)) return null;
        foreach (var m in overloads)
        {
            if (m.Parameters.Length != args.Length || !JavaSignature.Returns(m.ReturnType, requested)) continue;
            var fits = true;
            for (var i = 0; i < args.Length && fits; i++) fits = JavaSignature.Accepts(m.Parameters[i], args[i]);
            if (fits) return m;
        }
        return null;
    }

    internal bool TryGetField(string name, Type requested, out object? value)
    {
        lock (_gate)
        {
            value = null;
            if (!_fields.TryGetValue(name, out var field) || !JavaSignature.Returns(field.Type, requested)) return false;
            value = field.Value;
            return true;
        }
    }

    internal bool TrySetField(string name, object? value)
    {
        JavaField? field;
        lock (_gate)
        {
            if (!_fields.TryGetValue(name, out field) || !JavaSignature.Accepts(field.Type, value)) return false;
            field.Value = value;
        }
        field.Written?.Invoke(value);
        return true;
    }

    internal sealed record JavaMethod(string Name, Type ReturnType, Type[] Parameters, Func<object?[], object?> Body);

    private sealed class JavaField(Type type, object? value, Action<object?>? written)
    {
        public Type Type { get; } = type;
        public object? Value { get; set; } = value;
        public Action<object?>? Written { get; } = written;
    }
}
