namespace Pellivar.Game.Common;

/// <summary>A countdown of <see cref="DurationTime"/> seconds, advanced by its owner once per frame.</summary>
public class MyTimer
{
    public MyTimer(float value)
    {
        DurationTime = value;
    }

    public bool IsFinish { get; set; }

    /// <summary>Seconds counted so far, from 0 up to <see cref="DurationTime"/>.</summary>
    public float timer { get; set; }

    public float DurationTime { get; set; }

    public float GetRatioComplete => timer / DurationTime;

    public float GetRatioRemaining => 1 - timer / DurationTime;

    /// <summary>Counts <paramref name="deltalTime"/> seconds; a finished timer stays as it is, and the count never drops below 0.</summary>
    public void OnUpdate(float deltalTime)
    {
        if (IsFinish) return;
        timer += deltalTime;
        if (timer <= 0) timer = 0;
        if (timer >= DurationTime)
        {
            timer = DurationTime;
            IsFinish = true;
        }
    }

    public void ReStart()
    {
        timer = 0;
        IsFinish = false;
    }

    /// <summary>Marks the timer finished and leaves the count where it is.</summary>
    public void SetFinish()
    {
        IsFinish = true;
    }
}
