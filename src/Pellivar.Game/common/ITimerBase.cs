namespace Pellivar.Game.Common;

/// <summary>Base of the gesture timers: a countdown and an edge detector on the gesture's finished state.</summary>
public abstract class ITimerBase
{
    protected MyTimer mytimer;
    protected SignedTimer signedTimer;

    protected ITimerBase(float DurationTime)
    {
        mytimer = new MyTimer(DurationTime);
        signedTimer = new SignedTimer();
    }

    public bool IsFinish { get; set; }

    /// <summary>True on the one update at which the gesture completed.</summary>
    public bool IsPressDown => signedTimer.IsPressDown;

    /// <summary>True on the one update at which a completed gesture ended.</summary>
    public bool IsPressUp => signedTimer.IsPressUp;

    /// <summary>Called by the owner once per frame with the frame time and this frame's input.</summary>
    public virtual void OnUpdate(float deltaTime, bool state) { }

    public virtual void ReStart()
    {
        IsFinish = false;
        mytimer.ReStart();
    }

    public virtual void SetFinish() { }
}
