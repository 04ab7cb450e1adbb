namespace Pellivar.Game.Common;

/// <summary>A value that runs from 0 up to its duration and back down, over and over, advanced by its owner.</summary>
public class PingPongTimer
{
    private readonly MyTimer myTimer;

    public PingPongTimer(float value)
    {
        myTimer = new MyTimer(value);
    }

    /// <summary>True while the value rises towards the duration.</summary>
    public bool isMoveToEnd { get; set; } = true;

    /// <summary>The value: from 0 to <see cref="DurationTime"/> while rising, back to 0 while falling.</summary>
    public float timer => isMoveToEnd ? myTimer.timer : DurationTime - myTimer.timer;

    public float DurationTime
    {
        get => myTimer.DurationTime;
        set => myTimer.DurationTime = value;
    }

    public void OnUpdate(float deltalTime)
    {
        if (!myTimer.IsFinish)
        {
            myTimer.OnUpdate(deltalTime);
            if (myTimer.timer < myTimer.DurationTime) return;
        }
        myTimer.timer = 0;
        myTimer.IsFinish = false;
        isMoveToEnd = !isMoveToEnd;
    }
}
