using Pellivar.Engine.Core;

namespace Pellivar.Engine.Timing;

/// <summary>
/// Frame and game time of the current engine, read by components on the main thread. The engine
/// loop writes it at the start of every frame and around each fixed step.
/// </summary>
public static class Time
{
    private static TimeState State => EngineContext.Current.Time;

    /// <summary>Seconds of game time this frame (scaled), or the fixed step inside a physics step.</summary>
    public static float deltaTime => State.deltaTime;

    /// <summary>Seconds of real time this frame, unaffected by the time scale.</summary>
    public static float unscaledDeltaTime => State.unscaledDeltaTime;

    /// <summary>Length of one physics step in game seconds.</summary>
    public static float fixedDeltaTime { get => State.fixedDeltaTime; set => State.fixedDeltaTime = value; }

    /// <summary>Game seconds since start; frozen while the time scale is 0.</summary>
    public static float time => (float)State.timeAsDouble;

    /// <summary>Game seconds since start, kept in double precision so long runs stay exact.</summary>
    public static double timeAsDouble => State.timeAsDouble;

    public static float fixedTime => State.fixedTime;

    /// <summary>Seconds since start, counted from frame times but not scaled.</summary>
    public static float unscaledTime => State.unscaledTime;

    /// <summary>Wall-clock seconds since start, from the engine's clock.</summary>
    public static float realtimeSinceStartup => State.realtimeSinceStartup;

    public static int frameCount => State.frameCount;

    /// <summary>True while physics steps run, so deltaTime means the fixed step.</summary>
    public static bool inFixedTimeStep => State.inFixedTimeStep;

    /// <summary>Multiplies game time; 0 freezes game-time waits, delayed calls, physics and tweens.</summary>
    public static float timeScale { get => State.timeScale; set => State.timeScale = value; }

    /// <summary>
    /// Holds game time still while true, whatever <see cref="timeScale"/> says. A pause menu sets it,
    /// so that code which sets the time scale to 0 and later restores it (adverts) and the menu
    /// never undo each other's freeze. Main thread.
    /// </summary>
    public static bool gamePaused { get => State.gamePaused; set => State.gamePaused = value; }

    /// <summary>At most this much game time is simulated in one frame, so a stall does not snowball.</summary>
    public static float maximumDeltaTime { get => State.maximumDeltaTime; set => State.maximumDeltaTime = value; }
}
