namespace Pellivar.Platform.Java;

/// <summary>
/// A Java-side failure surfaced through the bridge. <see cref="Exception.Message"/> reads like the
/// Java exception's text ("java.lang.ClassNotFoundException: com.example.Foo"), because callers
/// log it or search it for words such as "IOException".
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClassName, string detail)
        : base(detail.Length == 0 ? javaClassName : javaClassName + ": " + detail)
    {
        JavaClassName = javaClassName;
    }

    /// <summary>The Java exception's class, for example "java.lang.NoSuchMethodError".</summary>
    public string JavaClassName { get; }

    internal static JavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException", className);

    internal static JavaException NoSuchMethod(string className, string method, string signature, bool isStatic) =>
        new("java.lang.NoSuchMethodError",
            $"no {(isStatic ? "static " : "")}method with name='{method}' signature='{signature}' in class L{className.Replace('.', '/')};");

    internal static JavaException NoSuchField(string className, string field, string signature, bool isStatic) =>
        new("java.lang.NoSuchFieldError",
            $"no {(isStatic ? "static " : "")}field with name='{field}' signature='{signature}' in class L{className.Replace('.', '/')};");
}
