namespace Pellivar.Game.Common;

/// <summary>
/// Finishes after <see cref="Count"/> clicks, each within <see cref="DurationTime"/> seconds of the
/// one before; a longer gap starts the count again.
/// </summary>
public class ManyClickTimer : ITimerBase
{
    private int counter;

    public ManyClickTimer(int Count, float DurationTime) : base(DurationTime)
    {
        IsFinish = false;
        this.Count = Count;
    }

    /// <summary>Clicks needed.</summary>
    public int Count { get; set; }

    /// <summary>The longest gap allowed between two clicks, in seconds.</summary>
    public float DurationTime
    {
        get => mytimer.DurationTime;
        set => mytimer.DurationTime = value;
    }

    /// <param name="deltaTime">The frame time.</param>
    /// <param name="state">Whether the input was clicked this frame.</param>
    public override void OnUpdate(float deltaTime, bool state)
    {
        if (state)
        {
            counter = Math.Min(counter + 1, Count);
            mytimer.ReStart();
            if (counter >= Count) IsFinish = true;
        }
        else
        {
            // Nothing is counting, so there is no edge to report either.
            if (counter == 0) return;
            mytimer.OnUpdate(deltaTime);
            if (mytimer.IsFinish) ReStart();
        }
        signedTimer.OnUpdate(IsFinish);
    }

    public override void ReStart()
    {
        counter = 0;
        IsFinish = false;
        mytimer.ReStart();
    }

    public override void SetFinish()
    {
        IsFinish = true;
        counter = Count;
        mytimer.ReStart();
    }
}
