using Pellivar.Engine.Core;

namespace Pellivar.Platform.Java;

/// <summary>
/// The Java side of the bridge: the simulated classes registered by name, and the record of every
/// call that crossed it, both kept by each engine for itself. Thread-safe; the ads simulation
/// calls proxies from its own threads, which see the engine that started them.
/// </summary>
public static class JavaBridge
{
    private static readonly EngineLocal<BridgeState> State = new(() => new BridgeState());

    /// <summary>
    /// Records kept at most; the oldest tenth is dropped when the limit is passed, so a long run
    /// (the install test is asked once a second) does not grow without end.
    /// </summary>
    public static int RecordLimit
    {
        get => State.Value.RecordLimit;
        set => State.Value.RecordLimit = value;
    }

    /// <summary>Makes a class findable by its full name, replacing one of the same name.</summary>
    public static void Register(SimulatedClass simulatedClass)
    {
        var state = State.Value;
        lock (state) state.Classes[simulatedClass.Name] = simulatedClass;
    }

    public static void Unregister(string className)
    {
        var state = State.Value;
        lock (state) state.Classes.Remove(className);
    }

    public static SimulatedClass? Find(string className)
    {
        var state = State.Value;
        lock (state) return state.Classes.GetValueOrDefault(className);
    }

    /// <summary>A copy of the calls recorded so far, oldest first.</summary>
    public static IReadOnlyList<JavaCallRecord> Calls
    {
        get
        {
            var state = State.Value;
            lock (state) return state.Records.ToArray();
        }
    }

    /// <summary>The recorded calls of one member name, oldest first.</summary>
    public static IReadOnlyList<JavaCallRecord> CallsTo(string member)
    {
        var state = State.Value;
        lock (state) return state.Records.Where(r => r.Member == member).ToArray();
    }

    public static void ClearCalls()
    {
        var state = State.Value;
        lock (state) state.Records.Clear();
    }

    internal static void Record(JavaCallKind kind, string className, string member, object?[] args)
    {
        var record = new JavaCallRecord(kind, className, member, args.ToArray(),
            Environment.CurrentManagedThreadId, EngineLoop.Context.IsMainThread);
        var state = State.Value;
        lock (state)
        {
            state.Records.Add(record);
            if (state.Records.Count > state.RecordLimit) state.Records.RemoveRange(0, Math.Max(1, state.RecordLimit / 10));
        }
    }

    internal static T? Invoke<T>(JavaMemberTable table, string className, string method, object?[] args, bool isStatic) =>
        FromJava<T>(Invoke(table, className, method, args, isStatic, typeof(T)));

    /// <summary>Calls a method; <paramref name="requested"/> is the result type the caller asks for, typeof(void) for none.</summary>
    internal static object? Invoke(JavaMemberTable table, string className, string method, object?[] args, bool isStatic, Type requested)
    {
        Record(isStatic ? JavaCallKind.StaticCall : JavaCallKind.Call, className, method, args);
        var found = table.Find(method, args, requested)
            ?? throw JavaException.NoSuchMethod(className, method, JavaSignature.Of(args, requested), isStatic);
        try
        {
            return found.Body(args.Select(ToJava).ToArray());
        }
        catch (JavaException) { throw; }
        catch (Exception e)
        {
            throw new JavaException("java.lang.RuntimeException", e.Message);
        }
    }

    internal static T? GetField<T>(JavaMemberTable table, string className, string field, bool isStatic)
    {
        Record(isStatic ? JavaCallKind.GetStatic : JavaCallKind.Get, className, field, []);
        if (!table.TryGetField(field, typeof(T), out var value))
            throw JavaException.NoSuchField(className, field, JavaSignature.Descriptor(typeof(T)), isStatic);
        return FromJava<T>(value);
    }

    internal static void SetField<T>(JavaMemberTable table, string className, string field, T value, bool isStatic)
    {
        Record(isStatic ? JavaCallKind.SetStatic : JavaCallKind.Set, className, field, [value]);
        if (!table.TrySetField(field, ToJava(value)))
            throw JavaException.NoSuchField(className, field, JavaSignature.Descriptor(typeof(T)), isStatic);
    }

    /// <summary>Managed handles become the objects they stand for; everything else crosses as is.</summary>
    private static object? ToJava(object? value) => value is JavaObject handle ? handle.Peer : value;

    private static T? FromJava<T>(object? value)
    {
        if (value is null) return default;
        if (value is SimulatedObject peer && (typeof(T) == typeof(JavaObject) || typeof(T) == typeof(object)))
            return (T)(object)new JavaObject(peer);
        return (T)value;
    }

    /// <summary>One engine's side of the bridge; locked as a whole, since SDK threads call in too.</summary>
    private sealed class BridgeState
    {
        public readonly Dictionary<string, SimulatedClass> Classes = new(StringComparer.Ordinal);
        public readonly List<JavaCallRecord> Records = [];
        public volatile int RecordLimit = 10_000;
    }
}
