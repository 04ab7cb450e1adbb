namespace Pellivar.Engine.Routines;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction;

/// <summary>Waits a number of game seconds; frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been drawn, before the next one begins.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;

/// <summary>Resumes in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A handle to a running routine; yield it to wait for that routine to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Routine routine) => Routine = routine;
    internal Routine Routine { get; }
    public bool IsRunning => !Routine.Finished;
}
