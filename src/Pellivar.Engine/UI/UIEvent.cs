using System.Reflection;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.UI;

/// <summary>
/// A list of parameterless actions, run in the order they were added. An action that throws is
/// logged and the others still run. A copy of the object carries the bound methods
/// (<see cref="AddPersistentListener"/>) but not the actions added at run time, which belong to
/// the code that added them. Main thread only.
/// </summary>
public class UIEvent
{
    private readonly List<(Action Call, bool Persistent)> _listeners = [];

    public int listenerCount => _listeners.Count;

    /// <summary>Adds an action for this object only; copies of the object do not carry it.</summary>
    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add((call, false));
    }

    /// <summary>Removes the most recently added copy of <paramref name="call"/>, if any.</summary>
    public void RemoveListener(Action call)
    {
        var i = _listeners.FindLastIndex(l => l.Call == call);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every action, bound methods included.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Binds the public parameterless method <paramref name="methodName"/> of
    /// <paramref name="target"/>, as scene data wires controls to components. A copy of the object
    /// carries the binding, pointed at the copy of the target when the target was copied too.
    /// </summary>
    public void AddPersistentListener(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        var method = target.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public parameterless method \"{methodName}\"", nameof(methodName));
        _listeners.Add((method.CreateDelegate<Action>(target), true));
    }

    /// <summary>Runs every action; those added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        foreach (var (call, _) in _listeners.ToArray())
        {
            try { call(); }
            catch (Exception e) { Log.Exception(e, $"a UI action ({call.Method.Name}) failed"); }
        }
    }

    /// <summary>Fills the event of a copied object with the bound methods, pointed at copied targets.</summary>
    internal void CopyInto(UIEvent copy, IReadOnlyDictionary<object, object> map)
    {
        copy._listeners.Clear();
        foreach (var (call, persistent) in _listeners)
        {
            if (!persistent) continue;
            var target = call.Target is Component c && map.TryGetValue(c, out var mapped) ? mapped : call.Target;
            copy._listeners.Add((call.Method.CreateDelegate<Action>(target), true));
        }
    }
}
