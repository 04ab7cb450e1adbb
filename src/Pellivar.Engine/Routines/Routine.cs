/*
 * Holds the state of one piece of work that the scheduler polls: a routine, kept as a stack of
 * enumerators, or a delayed call, kept as a delegate with a due time. The constructor used decides
 * which it is, and IsInvoke tells them apart. RoutineScheduler steps the body, fills in the wait
 * fields and sets Finished.
 */
using System.Collections;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Routines;

/// <summary>What a suspended routine waits for.</summary>
internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Until, While, Routine, LoadDone }

/// <summary>One running routine or delayed call of a component.</summary>
internal sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    public Routine(MonoBehaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        Handle = new Coroutine(this);
    }

    // A delayed call of a named method.
    public Routine(MonoBehaviour owner, string method, Action call, double due, float repeat)
    {
        Owner = owner;
        InvokeName = method;
        InvokeCall = call;
        Due = due;
        Repeat = repeat;
        Wait = WaitKind.GameTime;
        Handle = new Coroutine(this);
    }

    public MonoBehaviour Owner { get; }
    public Coroutine Handle { get; }
    public bool Finished { get; set; }

    public string? InvokeName { get; }
    public Action? InvokeCall { get; }
    public float Repeat { get; }

    /// <summary>
    /// Decides which field below counts: Due for the timed waits, Condition for Until and While.
    /// The others may hold values from earlier waits.
    /// </summary>
    public WaitKind Wait { get; set; }
    public double Due { get; set; }
    public int FrameStarted { get; set; }
    public Func<bool>? Condition { get; set; }
    public Routine? Awaited { get; set; }
    public Scenes.AsyncOperation? Load { get; set; }

    public bool IsInvoke => InvokeName is not null;

    public IEnumerator? Current => _stack.Count > 0 ? _stack.Peek() : null;
    public void Push(IEnumerator e) => _stack.Push(e);
    public void Pop() => _stack.Pop();
}
