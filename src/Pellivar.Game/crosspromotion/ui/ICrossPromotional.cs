namespace CrossPromotion.UI;

/// <summary>A panel that lists promoted games and refreshes them on a countdown.</summary>
public interface ICrossPromotional
{
    void RefreshAppGameItem();
    void StartRefreshTimer(float duration);
    void StopRefreshTimer();
    void ResetRefreshTimer();
}

/// <summary>A snapshot of a list panel's refresh countdown, in seconds.</summary>
public readonly record struct TimerInfo(bool IsRunning, bool IsPaused, float Duration, float RemainingTime, float ElapsedTime);
