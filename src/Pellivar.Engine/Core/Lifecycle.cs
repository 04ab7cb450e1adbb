using Pellivar.Engine.Logging;

namespace Pellivar.Engine.Core;

/// <summary>
/// The one place that moves components and objects from stage to stage, against the table of legal
/// moves below. Callers that may meet a move which does not apply (a component destroyed before its
/// start) ask <see cref="Allows(Component, LifecycleMove)"/> first; a move taken anyway where the
/// table forbids it (a hook run twice, a start after destruction, enabling a destroyed component)
/// is a fault: an <see cref="InvalidOperationException"/> in debug builds, a logged error in
/// release builds, and the move is not made.
/// </summary>
public static class Lifecycle
{
    /// <summary>
    /// The stage a component reaches by <paramref name="move"/> from <paramref name="from"/> (enabled
    /// or not), or null when the move is illegal there. Enabling and disabling keep the stage.
    /// </summary>
    public static LifecycleStage? Target(LifecycleStage from, bool enabled, LifecycleMove move) => (move, from, enabled) switch
    {
        (LifecycleMove.Awake, LifecycleStage.Attached, _) => LifecycleStage.Awoken,
        (LifecycleMove.Enable, LifecycleStage.Awoken or LifecycleStage.Started, false) => from,
        (LifecycleMove.Disable, LifecycleStage.Awoken or LifecycleStage.Started or LifecycleStage.Destroying, true) => from,
        (LifecycleMove.Start, LifecycleStage.Awoken, _) => LifecycleStage.Started,
        (LifecycleMove.MarkDestroy, LifecycleStage.Attached or LifecycleStage.Awoken or LifecycleStage.Started, _) => LifecycleStage.Destroying,
        (LifecycleMove.Destroy, LifecycleStage.Destroying, _) => LifecycleStage.Destroyed,
        _ => null,
    };

    /// <summary>The stage an object reaches by <paramref name="move"/> from <paramref name="from"/>, or null when the move is illegal there.</summary>
    public static ObjectStage? Target(ObjectStage from, LifecycleMove move) => (move, from) switch
    {
        (LifecycleMove.MarkDestroy, ObjectStage.Alive) => ObjectStage.Destroying,
        (LifecycleMove.Destroy, ObjectStage.Destroying) => ObjectStage.Destroyed,
        _ => null,
    };

    public static bool Allows(Component c, LifecycleMove move) => Target(c.Stage, IsEnabledNow(c), move) is not null;

    public static bool Allows(GameObject go, LifecycleMove move) => Target(go.Stage, move) is not null;

    /// <summary>Takes <paramref name="move"/>; false (after the report) when the table forbids it.</summary>
    internal static bool Advance(Component c, LifecycleMove move)
    {
        if (Target(c.Stage, IsEnabledNow(c), move) is not { } next)
        {
            Refuse(c, move);
            return false;
        }
        c.Stage = next;
        if (c is Behaviour b && move is LifecycleMove.Enable or LifecycleMove.Disable) b.IsLiveEnabled = move == LifecycleMove.Enable;
        return true;
    }

    internal static bool Advance(GameObject go, LifecycleMove move)
    {
        if (Target(go.Stage, move) is not { } next)
        {
            Refuse($"object \"{go.name}\" cannot {Describe(move)}: it is {go.Stage.ToString().ToLowerInvariant()}");
            return false;
        }
        go.Stage = next;
        return true;
    }

    /// <summary>Reports a move the table forbids without taking it (the enabled flag of a destroyed component).</summary>
    internal static void Refuse(Component c, LifecycleMove move) =>
        Refuse($"{c.GetType().Name} on \"{PathOf(c)}\" cannot {Describe(move)}: it is {Describe(c.Stage, IsEnabledNow(c))}");

    private static bool IsEnabledNow(Component c) => c is Behaviour { IsLiveEnabled: true };

    private static void Refuse(string message)
    {
#if DEBUG
        throw new InvalidOperationException("illegal lifecycle move: " + message);
#else
        Log.Error("illegal lifecycle move: " + message);
#endif
    }

    private static string Describe(LifecycleMove move) => move switch
    {
        LifecycleMove.Awake => "wake (Awake)",
        LifecycleMove.Enable => "be enabled (OnEnable)",
        LifecycleMove.Disable => "be disabled (OnDisable)",
        LifecycleMove.Start => "start (Start)",
        LifecycleMove.MarkDestroy => "be marked for destruction",
        _ => "be destroyed (OnDestroy)",
    };

    private static string Describe(LifecycleStage stage, bool enabled) => stage switch
    {
        LifecycleStage.Attached => "not yet awake",
        LifecycleStage.Awoken => enabled ? "awake and enabled" : "awake and disabled",
        LifecycleStage.Started => enabled ? "started and enabled" : "started and disabled",
        LifecycleStage.Destroying => "marked for destruction",
        _ => "destroyed",
    };

    private static string PathOf(Component c) => c.Owner is { } go ? go.Path : "(no object)";
}
