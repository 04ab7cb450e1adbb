/*
 * Keeps game and frame time in fields written from outside, while real time is computed from the
 * clock on each read; the time scale and pause flag are only stored here, not applied.
 */
namespace Pellivar.Engine.Timing;

/// <summary>One engine's clocks, behind <see cref="Time"/>; the frame loop writes them.</summary>
internal sealed class TimeState
{
    private float _timeScale = 1f;

    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 1f / 60f;
    public double timeAsDouble;
    public float fixedTime;
    public float unscaledTime;
    public int frameCount;
    public bool inFixedTimeStep;
    public bool gamePaused;
    public float maximumDeltaTime = 1f / 3f;

    public IClock Clock { get; private set; } = new StopwatchClock();

    public double StartedAt { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set
        {
            // NaN needs its own test, since NaN < 0 is false.
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    public float time => (float)timeAsDouble;

    /// <summary>
    /// Subtracts in double before narrowing to float; with StartedAt at 10, a clock at 12.5 reads
    /// 2.5.
    /// </summary>
    public float realtimeSinceStartup => (float)(Clock.Now - StartedAt);

    /// <summary>Starts the clocks on <paramref name="clock"/>; real time counts from now.</summary>
    public void StartOn(IClock clock)
    {
        Clock = clock;
        StartedAt = clock.Now;
    }
}
