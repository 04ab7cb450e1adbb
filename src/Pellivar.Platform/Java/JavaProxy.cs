using System.Reflection;

namespace Pellivar.Platform.Java;

/// <summary>
/// A managed implementation of a Java interface. The Java side calls its methods by name with
/// Java arguments through <see cref="Invoke"/>; by default that runs the public method of the
/// same name and arity on the subclass. Calls arrive on whatever thread the Java side uses.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface)
    {
        this.javaInterface = javaInterface;
    }

    /// <summary>The full name of the Java interface this proxy implements.</summary>
    public string javaInterface { get; }

    /// <summary>
    /// Called by the Java side, on its own thread. A method that does not exist raises
    /// <see cref="JavaException"/> (java.lang.NoSuchMethodError) back to the Java caller; an
    /// exception from the method itself propagates unchanged.
    /// </summary>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        JavaBridge.Record(JavaCallKind.ProxyCall, javaInterface, methodName, args);
        var method = GetType()
            .GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == methodName && m.DeclaringType != typeof(JavaProxy) && Fits(m, args))
            ?? throw JavaException.NoSuchMethod(javaInterface, methodName, JavaSignature.Of(args, typeof(void)), isStatic: false);
        var managed = args.Select(a => a is SimulatedObject peer ? new JavaObject(peer) : a).ToArray();
        try
        {
            return method.Invoke(this, managed);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public override string ToString() => $"Proxy[{javaInterface}]";

    private static bool Fits(MethodInfo method, object?[] args)
    {
        var parameters = method.GetParameters();
        if (parameters.Length != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
        {
            var p = parameters[i].ParameterType;
            var a = args[i];
            if (a is null) { if (p.IsValueType) return false; continue; }
            if (a is SimulatedObject) { if (p != typeof(JavaObject) && p != typeof(object)) return false; continue; }
            if (!p.IsInstanceOfType(a)) return false;
        }
        return true;
    }
}
