using System.Reflection;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace Pellivar.Engine.UI;

/// <summary>
/// A list of parameterless actions, run in the order they were added. An action that throws is
/// logged and the others still run. Main thread only.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
    }

    /// <summary>Removes the most recently added copy of <paramref name="call"/>, if any.</summary>
    public void RemoveListener(Action call)
    {
        var i = _listeners.LastIndexOf(call);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every action, those bound by scene files included.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Binds the public parameterless method <paramref name="methodName"/> of
    /// <paramref name="target"/> (how scene files wire controls to components).
    /// </summary>
    public void AddPersistentListener(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        var method = target.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public parameterless method \"{methodName}\"", nameof(methodName));
        _listeners.Add(method.CreateDelegate<Action>(target));
    }

    /// <summary>Runs every action; those added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        foreach (var call in _listeners.ToArray())
        {
            try { call(); }
            catch (Exception e) { Log.Exception(e, $"a UI action ({call.Method.Name}) failed"); }
        }
    }

    /// <summary>A copy for a copied object: actions bound to components of the copied tree point at their copies.</summary>
    internal void CopyInto(UIEvent copy, IReadOnlyDictionary<object, object> map)
    {
        copy._listeners.Clear();
        foreach (var call in _listeners)
        {
            if (call.Target is Component c && map.TryGetValue(c, out var mapped))
                copy._listeners.Add(call.Method.CreateDelegate<Action>(mapped));
            else
                copy._listeners.Add(call);
        }
    }
}
