namespace Pellivar.Platform.Java;

/// <summary>
/// A handle on a Java class, found by its full name ("com.example.Foo"). A class that does not
/// exist raises <see cref="JavaException"/> (java.lang.ClassNotFoundException) here. Calls run
/// synchronously on the calling thread.
/// </summary>
public sealed class JavaClass : IDisposable
{
    private readonly SimulatedClass _class;
    private bool _disposed;

    public JavaClass(string className)
    {
        _class = JavaBridge.Find(className) ?? throw JavaException.ClassNotFound(className);
    }

    public string className => _class.Name;

    /// <summary>Calls a static method without a result.</summary>
    public void CallStatic(string methodName, params object?[] args) =>
        JavaBridge.Invoke(Statics, _class.Name, methodName, args, isStatic: true, typeof(void));

    /// <summary>Calls a static method and returns its result; <typeparamref name="T"/> is part of the signature.</summary>
    public T? CallStatic<T>(string methodName, params object?[] args) =>
        JavaBridge.Invoke<T>(Statics, _class.Name, methodName, args, isStatic: true);

    public T? GetStatic<T>(string fieldName) => JavaBridge.GetField<T>(Statics, _class.Name, fieldName, isStatic: true);

    public void SetStatic<T>(string fieldName, T value) => JavaBridge.SetField(Statics, _class.Name, fieldName, value, isStatic: true);

    public void Dispose() => _disposed = true;

    public override string ToString() => "class " + _class.Name;

    private JavaMemberTable Statics
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _class.Statics;
        }
    }
}
