/*
 * Drives routines and delayed calls from one list, _active, in the order they were added. Start
 * runs a body at once up to its first wait; after that, Step advances it and Suspend records what
 * it yielded. RunFrame, RunAfterFixedStep and RunEndOfFrame are the passes that resume entries,
 * each for its own kinds of wait. Stopping or cancelling just sets Finished, and Compact removes
 * such entries later. The passes walk the list by index, so Compact must run between them, not
 * inside one.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Routines;

/// <summary>
/// Runs routines and delayed calls of components on the main thread. Routines resume after the
/// per-frame updates (or after a physics step, or at the end of the frame, as they asked); game-time
/// waits and delayed calls follow the scaled clock and stop while the time scale is 0. One per engine.
/// </summary>
internal sealed class RoutineScheduler(TimeState time)
{
    // Which method a delayed call by name runs: type metadata, the same in every engine.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<Routine> _active = [];

    public int Count => _active.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyedOrDestroying)
        {
            Log.Warning($"routine not started: \"{owner.gameObject.Path}\" is inactive or destroyed");
            routine.Finished = true;
            return routine.Handle;
        }
        // Listed before the first step, so that a StopAll made by the body itself finds it. The
        // step runs inside this call, so the returned handle may already be finished.
        _active.Add(routine);
        Step(routine);
        return routine.Handle;
    }

    public static void Stop(Coroutine handle) => handle.Routine.Finished = true;

    public void StopAll(MonoBehaviour owner, bool includeInvokes)
    {
        foreach (var r in _active)
            if (r.Owner == owner && (includeInvokes || !r.IsInvoke)) r.Finished = true;
    }

    /// <summary>Deactivating an object ends the routines of its components; delayed calls go on.</summary>
    public void StopRoutinesOf(GameObject go)
    {
        foreach (var r in _active)
            if (!r.IsInvoke && r.Owner.gameObject == go) r.Finished = true;
    }

    public void Invoke(MonoBehaviour owner, string methodName, float seconds, float repeat)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var call = (Action)method.CreateDelegate(typeof(Action), owner);
        // Even with 0 seconds the call waits for a RunFrame pass. At game time 5, a delay of 2
        // makes it due at 7; a repeat of 0 or less means a single run.
        _active.Add(new Routine(owner, methodName, call, time.timeAsDouble + seconds, repeat));
    }

    public void CancelInvoke(MonoBehaviour owner, string? methodName)
    {
        foreach (var r in _active)
            if (r.IsInvoke && r.Owner == owner && (methodName is null || r.InvokeName == methodName)) r.Finished = true;
    }

    public bool IsInvoking(MonoBehaviour owner, string methodName)
    {
        foreach (var r in _active)
            if (r.IsInvoke && !r.Finished && r.Owner == owner && r.InvokeName == methodName) return true;
        return false;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Climbs from the most derived type because reflection does not return a base class's
        // private methods when asked on a derived type. The method must take nothing and return
        // void to fit an Action.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    /// <summary>After the per-frame updates: resumes what waits for a frame, a time or a condition, and runs due calls.</summary>
    public void RunFrame()
    {
        // The count is fixed first because a step may append new routines. Those have already run
        // to their first wait inside Start, so they are left for the next pass.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Finished) continue;
            if (r.IsInvoke) RunInvoke(r);
            else if (IsReady(r)) Step(r);
        }
    }

    public void RunAfterFixedStep() => RunKind(WaitKind.FixedStep);

    public void RunEndOfFrame() => RunKind(WaitKind.EndOfFrame);

    private void RunKind(WaitKind kind)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.Finished && !r.IsInvoke && r.Wait == kind) Step(r);
        }
    }

    public void Compact() => _active.RemoveAll(static r => r.Finished);

    /// <summary>
    /// FixedStep and EndOfFrame give false here because RunKind resumes them. A routine awaiting
    /// another goes on in the same pass if the awaited one ends earlier in the list, otherwise in
    /// the next.
    /// </summary>
    private bool IsReady(Routine r) => r.Wait switch
    {
        WaitKind.NextFrame => r.FrameStarted < time.frameCount,
        WaitKind.GameTime => time.timeAsDouble >= r.Due,
        WaitKind.RealTime => time.realtimeSinceStartup >= r.Due,
        WaitKind.Until => Check(r, r.Condition!, expected: true),
        WaitKind.While => Check(r, r.Condition!, expected: false),
        WaitKind.Routine => r.Awaited!.Finished,
        WaitKind.LoadDone => r.Load!.isDone,
        _ => false,
    };

    private static bool Check(Routine r, Func<bool> condition, bool expected)
    {
        try { return condition() == expected; }
        catch (Exception e)
        {
            World.ReportUnhandled(r.Owner, "routine condition", e);
            r.Finished = true;
            return false;
        }
    }

    private void RunInvoke(Routine r)
    {
        if (time.timeAsDouble < r.Due) return;
        // Settled before the call, so that the method can cancel its own repetition and an
        // exception leaves a repeat in place. Adding to Due keeps the rhythm: due at 2.0 with
        // repeat 0.5 but run at 2.1, it is next due at 2.5.
        if (r.Repeat > 0) r.Due += r.Repeat;
        else r.Finished = true;
        try { r.InvokeCall!(); }
        catch (Exception e) { World.ReportUnhandled(r.Owner, r.InvokeName!, e); }
    }

    /// <summary>Runs the routine to its next wait.</summary>
    private void Step(Routine r)
    {
        while (true)
        {
            var e = r.Current;
            if (e is null) { r.Finished = true; return; }
            bool moved;
            try { moved = e.MoveNext(); }
            catch (Exception ex)
            {
                World.ReportUnhandled(r.Owner, "routine", ex);
                r.Finished = true;
                return;
            }
            // The body may have stopped itself while it ran; without this check, a nested
            // enumerator it yielded would still be started.
            if (r.Finished) return;
            if (!moved)
            {
                // A nested enumerator has ended, so its parent goes on at once, in the same frame.
                r.Pop();
                if (r.Current is null) { r.Finished = true; return; }
                continue;
            }
            if (Suspend(r, e.Current)) return;
        }
    }

    // Records what the routine now waits for; false when it should go on at once (a nested routine).
    private bool Suspend(Routine r, object? yielded)
    {
        // Holds the frame of the latest wait, not of the start: a routine that yields null in
        // frame 10 is not ready until frame 11.
        r.FrameStarted = time.frameCount;
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.Wait = WaitKind.GameTime;
                r.Due = time.timeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.Wait = WaitKind.RealTime;
                r.Due = time.realtimeSinceStartup + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.Wait = WaitKind.FixedStep;
                return true;
            case WaitUntil w:
                r.Wait = WaitKind.Until;
                r.Condition = w.Condition;
                return true;
            case WaitWhile w:
                r.Wait = WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case Coroutine c:
                r.Wait = WaitKind.Routine;
                r.Awaited = c.Routine;
                return true;
            case Scenes.AsyncOperation op:
                r.Wait = WaitKind.LoadDone;
                r.Load = op;
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            default:
                // Values of other types, such as a number, wait one frame like null.
                r.Wait = WaitKind.NextFrame;
                return true;
        }
    }
}
