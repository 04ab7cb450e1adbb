namespace Pellivar.Platform.Java;

/// <summary>
/// Maps the managed types that cross the bridge to Java type descriptors, and decides whether an
/// argument fits a declared parameter. Matching is as strict as the Java side: an int is not a long.
/// </summary>
internal static class JavaSignature
{
    /// <summary>The descriptor of one managed type, for example "I" for int or "Ljava/lang/String;".</summary>
    public static string Descriptor(Type type)
    {
        if (type == typeof(void)) return "V";
        if (type == typeof(bool)) return "Z";
        if (type == typeof(int)) return "I";
        if (type == typeof(long)) return "J";
        if (type == typeof(float)) return "F";
        if (type == typeof(double)) return "D";
        if (type == typeof(string)) return "Ljava/lang/String;";
        if (typeof(JavaProxy).IsAssignableFrom(type)) return "Ljava/lang/reflect/Proxy;";
        return "Ljava/lang/Object;";
    }

    /// <summary>The descriptor of a call made with these arguments, for error messages.</summary>
    public static string Of(object?[] args, Type returnType) =>
        "(" + string.Concat(args.Select(a => a is null ? "Ljava/lang/Object;" : Descriptor(a.GetType()))) + ")" + Descriptor(returnType);

    /// <summary>Whether <paramref name="argument"/> may be passed where <paramref name="parameter"/> is declared.</summary>
    public static bool Accepts(Type parameter, object? argument)
    {
        if (argument is null) return !parameter.IsValueType;
        var type = argument.GetType();
        if (parameter == typeof(object)) return !type.IsValueType;
        if (parameter == typeof(JavaObject)) return argument is JavaObject or JavaProxy or SimulatedObject;
        if (parameter == typeof(JavaProxy)) return argument is JavaProxy;
        return parameter == type;
    }

    /// <summary>Whether a member declared with <paramref name="declared"/> can be read as <paramref name="requested"/>.</summary>
    public static bool Returns(Type declared, Type requested)
    {
        if (requested == typeof(void)) return true;
        if (requested == typeof(JavaObject) || requested == typeof(object)) return !declared.IsValueType && declared != typeof(void);
        return declared == requested;
    }
}
