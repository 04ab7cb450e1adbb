namespace Pellivar.Platform.Java;

public enum JavaCallKind
{
    StaticCall,
    GetStatic,
    SetStatic,
    Call,
    Get,
    Set,
    /// <summary>The Java side called a method of a managed proxy.</summary>
    ProxyCall,
}

/// <summary>
/// One crossing of the bridge, as seen from the managed side: which class or object, which member,
/// the arguments as passed, and the thread it happened on. Kept for tests and diagnostics.
/// </summary>
public sealed record JavaCallRecord(
    JavaCallKind Kind,
    string ClassName,
    string Member,
    IReadOnlyList<object?> Arguments,
    int ThreadId,
    bool OnMainThread)
{
    public override string ToString() =>
        $"{Kind} {ClassName}.{Member}({string.Join(", ", Arguments.Select(a => a is string s ? "\"" + s + "\"" : a?.ToString() ?? "null"))})";
}
