using Pellivar.Engine.Core;

namespace Pellivar.Engine.Tweening;

/// <summary>
/// One animation on a timeline: an optional start delay, then one or more loops of
/// <see cref="duration"/> seconds. A tween plays by itself from the frame it is created, advanced by
/// the <see cref="TweenSystem"/> after the late updates on the main thread, until it completes or is
/// killed; after that the handle is inert. A tween placed in a <see cref="Sequence"/> is played by
/// the sequence instead. Configure it with the Set… and On… extension methods right after creating it.
/// </summary>
public abstract class Tween
{
    private float _delayElapsed;
    private float _elapsed;
    private bool _endReported;

    internal Tween() { }

    /// <summary>The object this tween animates, by which <see cref="Tweens.Kill(object, bool)"/> and the like find it.</summary>
    public object? target { get; internal set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float duration { get; }

    public float delay { get; internal set; }

    /// <summary>Number of loops; -1 repeats without end.</summary>
    public int loops { get; internal set; } = 1;

    public LoopType loopType { get; internal set; }

    public Ease ease { get; internal set; } = Tweens.DefaultEase;

    public float overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>True when the tween follows real frame time rather than game time.</summary>
    public bool isUnscaled { get; internal set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool isActive { get; private set; } = true;

    /// <summary>True while it is not paused (and still active).</summary>
    public bool isPlaying => isActive && !_paused;

    public bool isComplete { get; private set; }

    /// <summary>True once the delay is over and the start values have been taken.</summary>
    public bool hasStarted { get; private set; }

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float elapsed => _elapsed;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float fullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    /// <summary>The sequence that plays this tween, or none for a tween that plays by itself.</summary>
    public Sequence? parent { get; internal set; }

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private bool _paused;

    /// <summary>Stops the tween's motion until <see cref="Play"/>; it keeps its place on the timeline.</summary>
    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end values and
    /// runs its completion callback. A tween inside a sequence is skipped by the sequence from then on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete) Complete();
        if (!isActive) return;
        Deactivate();
    }

    /// <summary>
    /// Jumps to the end values and runs the completion callback, then ends the tween. An endless
    /// tween ends at the end of its current loop. Does nothing to a tween inside a sequence.
    /// </summary>
    public void Complete()
    {
        if (!isActive || parent is not null) return;
        if (!hasStarted) Begin();
        var end = loops < 0 ? (MathF.Floor(_elapsed / MathF.Max(duration, 1e-6f)) + 1f) * duration : duration * loops;
        _elapsed = end;
        Apply(end, 0, finishing: true);
        Finish();
    }

    /// <summary>Advances a tween that plays by itself by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (!isPlaying) return;
        if (IsTargetGone()) { Abandon(); return; }
        if (!hasStarted)
        {
            _delayElapsed += dt;
            if (_delayElapsed < delay) return;
            dt = _delayElapsed - delay;
            Begin();
        }
        var total = loops < 0 || duration <= 0f ? (duration <= 0f ? 0f : float.PositiveInfinity) : duration * loops;
        _elapsed = MathF.Min(_elapsed + dt, total);
        var finished = _elapsed >= total;
        Apply(_elapsed, 0, finished);
        UpdateCallback?.Invoke();
        if (finished) Finish();
    }

    /// <summary>
    /// Places a tween played by a sequence at <paramref name="localTime"/> seconds of its own
    /// timeline (delay included). A tween that has not been reached yet is left alone.
    /// </summary>
    internal void Seek(float localTime, int extraIncrements)
    {
        if (!isActive || IsTargetGone()) return;
        if (!hasStarted)
        {
            if (localTime < delay) return;
            Begin();
        }
        var total = loops < 0 ? float.PositiveInfinity : duration * loops;
        var time = Math.Clamp(localTime - delay, 0f, total);
        var atEnd = time >= total;
        _elapsed = time;
        Apply(time, extraIncrements, atEnd);
        UpdateCallback?.Invoke();
        if (atEnd && !_endReported)
        {
            _endReported = true;
            CompleteCallback?.Invoke();
        }
        else if (!atEnd) _endReported = false;
    }

    /// <summary>Takes the start values; runs once, when the delay is over.</summary>
    protected abstract void Capture();

    /// <summary>Sets the animated values for one point of the loop: <paramref name="progress"/> in [0, 1] of loop <paramref name="loopIndex"/>.</summary>
    protected abstract void Evaluate(int loopIndex, float progress, int extraIncrements);

    /// <summary>True when any tween this one plays animates <paramref name="candidate"/>.</summary>
    internal virtual bool Animates(object candidate) => ReferenceEquals(target, candidate);

    internal bool IsTargetGone() => target is EngineObject o && !EngineObject.IsAlive(o);

    /// <summary>Ends the tween without its completion callback, running its kill callback.</summary>
    internal void Deactivate()
    {
        if (!isActive) return;
        isActive = false;
        KillCallback?.Invoke();
    }

    /// <summary>Ends the tween silently: its target is gone or it failed.</summary>
    internal void Abandon() => isActive = false;

    private void Begin()
    {
        hasStarted = true;
        Capture();
        StartCallback?.Invoke();
    }

    private void Apply(float time, int extraIncrements, bool finishing)
    {
        int loop;
        float withinLoop;
        if (duration <= 0f) { loop = Math.Max(loops, 1) - 1; withinLoop = 1f; }
        else if (finishing)
        {
            loop = Math.Max((int)MathF.Round(time / duration) - 1, 0);
            withinLoop = 1f;
        }
        else
        {
            loop = (int)(time / duration);
            withinLoop = (time - loop * duration) / duration;
        }
        var forward = loopType != LoopType.BackAndForth || loop % 2 == 0;
        var linear = forward ? withinLoop : 1f - withinLoop;
        Evaluate(loop, linear, extraIncrements);
    }

    private void Finish()
    {
        isComplete = true;
        isActive = false;
        CompleteCallback?.Invoke();
        KillCallback?.Invoke();
    }
}
