/*
 * Drives the panel's periodic list refresh with a coroutine that lowers a shared remaining-seconds
 * value and, at zero, calls RefreshAppGameItem and starts its own successor. Starting stops any
 * tracked countdown first, so calling it again replaces the old one. Pausing only sets a flag that
 * the coroutine checks at each step, whereas stopping ends the coroutine and drops its handle. The
 * main part starts the countdown in OnEnable, stops it in OnDisable and resets it on a manual
 * refresh.
 */
using System.Collections;
using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Routines;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>The refresh countdown: one step per second of game time, pausable, with four events.</summary>
public abstract partial class BaseShowPanel
{
    public float refreshDuration = DEFAULT_REFRESH_DURATION;
    public bool showTimerInUI;
    public Text? timerDisplayText;

    /// <summary>
    /// The handle StopRefreshTimer needs; null means there is nothing to stop.
    /// </summary>
    private Coroutine? refreshTimerCoroutine;
    private bool isTimerPaused;
    private bool isTimerRunning;
    private float currentTimerValue;
    private DateTime timerStartTime;

    public event Action? OnTimerStart;
    public event Action? OnTimerStop;
    public event Action? OnTimerReset;

    /// <summary>Raised each counted second with the seconds left.</summary>
    public event Action<float>? OnTimerTick;

    /// <summary>Starts a countdown of <paramref name="duration"/> seconds; its first second is counted at once.</summary>
    public void StartRefreshTimer(float duration)
    {
        StopRefreshTimer();
        refreshDuration = duration;
        currentTimerValue = duration;
        timerStartTime = DateTime.Now;
        isTimerPaused = false;
        if (!gameObject.activeInHierarchy)
        {
            DebugLog("无法启动计时器：游戏对象未激活", LogLevel.Warning);
            return;
        }
        refreshTimerCoroutine = StartCoroutine(Countdown());
        isTimerRunning = true;
        DebugLog($"刷新计时器已启动，时长: {duration.ToString(CultureInfo.InvariantCulture)}秒");
        OnTimerStart?.Invoke();
    }

    public void StopRefreshTimer()
    {
        // A repeated stop returns here, so OnTimerStop is not raised twice for one countdown.
        if (refreshTimerCoroutine is null) return;
        StopCoroutine(refreshTimerCoroutine);
        refreshTimerCoroutine = null;
        isTimerRunning = false;
        DebugLog("刷新计时器已停止");
        OnTimerStop?.Invoke();
    }

    public void PauseRefreshTimer()
    {
        if (!isTimerRunning || isTimerPaused) return;
        isTimerPaused = true;
        DebugLog("刷新计时器已暂停");
    }

    public void ResumeRefreshTimer()
    {
        if (!isTimerRunning || !isTimerPaused) return;
        isTimerPaused = false;
        // Backdates the start by the seconds already counted: with 60 in total and 45 left, it
        // becomes now minus 15 seconds, which leaves out the paused time.
        timerStartTime = DateTime.Now.AddSeconds(currentTimerValue - refreshDuration);
        DebugLog("刷新计时器已恢复");
    }

    /// <summary>Restarts a running countdown at its full length.</summary>
    public void ResetRefreshTimer()
    {
        if (!isTimerRunning) return;
        // Copied before stopping, because OnTimerStop handlers run in between and the field is
        // public.
        var duration = refreshDuration;
        StopRefreshTimer();
        StartRefreshTimer(duration);
        DebugLog("刷新计时器已重置");
        OnTimerReset?.Invoke();
    }

    /// <summary>When the running countdown started, moved on resume so that now minus it is the time counted.</summary>
    public DateTime TimerStartTime => timerStartTime;

    public TimerInfo GetTimerInfo() => new(isTimerRunning, isTimerPaused, refreshDuration, currentTimerValue, refreshDuration - currentTimerValue);

    public void LogTimerStatus() => DebugLog(string.Format(CultureInfo.InvariantCulture,
        "计时器状态详情:\n- 运行中: {0}\n- 暂停中: {1}\n- 总时长: {2}秒\n- 剩余时间: {3:F1}秒\n- 已用时间: {4:F1}秒",
        isTimerRunning, isTimerPaused, refreshDuration, currentTimerValue, refreshDuration - currentTimerValue));

    // On expiry the list is refreshed and a fresh countdown takes over as the panel's tracked one.
    private IEnumerator Countdown()
    {
        while (currentTimerValue > 0f)
        {
            // While paused the loop still wakes each second but counts nothing, so resuming needs
            // no new coroutine.
            if (!isTimerPaused)
            {
                currentTimerValue -= 1f;
                UpdateTimerDisplay();
                OnTimerTick?.Invoke(currentTimerValue);
                if (MathF.Round(currentTimerValue) % 10f == 0f)
                    DebugLog(string.Format(CultureInfo.InvariantCulture, "计时器运行中，剩余时间: {0:F0}秒", currentTimerValue));
            }
            // Every count is followed by a wait, the one that reaches zero included, so 60 counts
            // span 60 waits before expiry.
            yield return new WaitForSeconds(1f);
        }
        DebugLog("计时器到期，执行自动刷新");
        // Not awaited, so the next countdown starts without waiting for the list.
        RefreshAppGameItem();
        currentTimerValue = refreshDuration;
        // Replaces the finished handle so that a later stop reaches the new countdown;
        // OnTimerStart and OnTimerStop are not raised here.
        refreshTimerCoroutine = StartCoroutine(Countdown());
    }

    private void UpdateTimerDisplay()
    {
        if (!showTimerInUI || timerDisplayText is null) return;
        // A fractional duration ends below zero (2.5 goes 1.5, 0.5, -0.5), so the display is held
        // at 00:00.
        var seconds = Math.Max(currentTimerValue, 0f);
        timerDisplayText.text = string.Format(CultureInfo.InvariantCulture, "下次刷新: {0:00}:{1:00}", MathF.Floor(seconds / 60f), MathF.Floor(seconds % 60f));
    }
}
