namespace Pellivar.Game.Common;

/// <summary>Finishes once the input has been held for <c>DurationTime</c> seconds without a break.</summary>
public class LongPressTimer : ITimerBase
{
    public LongPressTimer(float DurationTime) : base(DurationTime)
    {
        IsFinish = false;
        mytimer = new MyTimer(DurationTime);
    }

    /// <param name="deltaTime">The frame time.</param>
    /// <param name="state">Whether the input is held this frame; letting go starts the count again.</param>
    public override void OnUpdate(float deltaTime, bool state)
    {
        if (state) mytimer.OnUpdate(deltaTime);
        else ReStart();
        IsFinish = mytimer.IsFinish;
        signedTimer.OnUpdate(IsFinish);
    }

    public override void SetFinish()
    {
        IsFinish = true;
        mytimer.IsFinish = true;
    }
}
