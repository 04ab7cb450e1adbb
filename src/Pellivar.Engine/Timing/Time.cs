namespace Pellivar.Engine.Timing;

/// <summary>
/// Frame and game time, read by components on the main thread. The engine loop writes it at the
/// start of every frame and around each fixed step.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (scaled), or the fixed step inside a physics step.</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Seconds of real time this frame, unaffected by the time scale.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Game seconds since start; frozen while the time scale is 0.</summary>
    public static float time => (float)timeAsDouble;

    /// <summary>Game seconds since start, kept in double precision so long runs stay exact.</summary>
    public static double timeAsDouble { get; internal set; }

    public static float fixedTime { get; internal set; }

    /// <summary>Seconds since start, counted from frame times but not scaled.</summary>
    public static float unscaledTime { get; internal set; }

    /// <summary>Wall-clock seconds since start, from the engine's clock.</summary>
    public static float realtimeSinceStartup => (float)(Clock.Now - StartedAt);

    public static int frameCount { get; internal set; }

    /// <summary>True while physics steps run, so deltaTime means the fixed step.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Multiplies game time; 0 freezes game-time waits, delayed calls, physics and tweens.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>
    /// Holds game time still while true, whatever <see cref="timeScale"/> says. A pause menu sets it,
    /// so that code which sets the time scale to 0 and later restores it (adverts) and the menu
    /// never undo each other's freeze. Main thread.
    /// </summary>
    public static bool gamePaused { get; set; }

    /// <summary>At most this much game time is simulated in one frame, so a stall does not snowball.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    internal static IClock Clock { get; set; } = new StopwatchClock();
    internal static double StartedAt { get; set; }

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        StartedAt = clock.Now;
        _timeScale = 1f;
        gamePaused = false;
        deltaTime = unscaledDeltaTime = fixedTime = unscaledTime = 0;
        timeAsDouble = 0;
        fixedDeltaTime = 1f / 60f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
