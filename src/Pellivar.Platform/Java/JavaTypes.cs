namespace Pellivar.Platform.Java;

/// <summary>Short names for the parameter lists of simulated members.</summary>
public static class JavaTypes
{
    public static readonly Type String = typeof(string);
    public static readonly Type Int = typeof(int);
    public static readonly Type Long = typeof(long);
    public static readonly Type Boolean = typeof(bool);

    /// <summary>Any Java object: a handle, a simulated object or a proxy.</summary>
    public static readonly Type Object = typeof(JavaObject);

    public static readonly Type Proxy = typeof(JavaProxy);

    public static Type[] None => [];

    /// <summary>The proxy passed in <paramref name="argument"/>, checked against the interface the Java side expects.</summary>
    public static JavaProxy? ProxyOf(object? argument, string expectedInterface)
    {
        if (argument is null) return null;
        if (argument is JavaProxy proxy && proxy.javaInterface == expectedInterface) return proxy;
        throw new JavaException("java.lang.ClassCastException", $"{argument} cannot be cast to {expectedInterface}");
    }
}
