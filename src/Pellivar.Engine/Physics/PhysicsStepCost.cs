using System.Diagnostics;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Time and managed allocation of one physics step, in <see cref="Stopwatch"/> ticks and bytes:
/// the whole step, the share spent inside the simulation library, and the time of the trigger
/// tests. Allocation is counted on the calling thread only.
/// </summary>
public readonly record struct PhysicsStepCost(long Ticks, long Bytes, long SimulationTicks, long SimulationBytes, long TriggerTicks)
{
    public double Milliseconds => Ticks * 1000.0 / Stopwatch.Frequency;

    public double SimulationMilliseconds => SimulationTicks * 1000.0 / Stopwatch.Frequency;

    public double TriggerMilliseconds => TriggerTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes allocated by the engine's own code around the simulation.</summary>
    public long OwnBytes => Bytes - SimulationBytes;
}
