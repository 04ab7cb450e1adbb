/*
 * Tells callers when a package they asked about is installed. AddFindTargetGameInstallStatusTask
 * enters the package and queues a forced check, while PollingRoutine drops overdue packages and
 * queues a plain check for the rest. Both kinds run when Update drains the action queue, and meet
 * in CheckGameInstallStatusBase, which asks the platform, calls back and ends the polling of an
 * installed package. Disabling the component stops the routine but keeps the entries; destroying
 * it clears them.
 */
using System.Collections;
using CrossPromotion.Utils;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Timing;

namespace CrossPromotion.Core;

/// <summary>
/// Install-status polling: a tapped game's package is checked right away, then once per second
/// of game time until it is seen installed or 300 s of real time have passed since the tap.
/// Its callback hears the state at the tap and again when an install is seen. Main thread only.
/// </summary>
public sealed partial class CrossPromotionCore
{
    private const float POLLING_INTERVAL = 1.0f;
    private const float POLLING_TIMEOUT = 300.0f;

    /// <summary>
    /// Holds the same packages as _gamePollingStartTime: both are filled and emptied together, so
    /// the time-out scan covers whatever is polled.
    /// </summary>
    private readonly HashSet<string> _targetGamePackages = new(StringComparer.Ordinal);
    /// <summary>
    /// State seen by the last successful query, whereas _lastCallbackStatus holds the state last
    /// delivered to a callback.
    /// </summary>
    private readonly Dictionary<string, bool> _gameInstallStatus = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<bool>> _gameInstallCallbacks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _gamePollingStartTime = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _lastCallbackStatus = new(StringComparer.Ordinal);
    private readonly List<string> _expiredPackages = [];

    /// <summary>
    /// Polls <paramref name="gamePkgName"/> (again restarting its time-out when already polled); the
    /// callback, when given, replaces the earlier one and hears the current state in the next frame.
    /// </summary>
    public void AddFindTargetGameInstallStatusTask(string? gamePkgName, Action<bool>? onGameInstallStatusChanged)
    {
        if (string.IsNullOrEmpty(gamePkgName))
        {
            Log.Warning("[CrossPromotion] 添加轮询任务失败: 游戏包名为空");
            return;
        }
        _gamePollingStartTime[gamePkgName] = Time.realtimeSinceStartup;
        if (onGameInstallStatusChanged is not null) _gameInstallCallbacks[gamePkgName] = onGameInstallStatusChanged;
        if (!_targetGamePackages.Add(gamePkgName)) Log.Info("[CrossPromotion] 游戏包名 " + gamePkgName + " 已在轮询列表中，刷新轮询时间");
        else Log.Info(string.Format("[CrossPromotion] 添加游戏包名 {0} 到轮询列表, 当前轮询列表数量: {1}", gamePkgName, _targetGamePackages.Count));
        // Forced, so a repeated tap hears the state even when it has not changed; queued, so the
        // callback does not run inside this call.
        EnqueueMainThreadAction(() => CheckGameInstallStatusWithCallback(gamePkgName));
    }

    /// <summary>Stops polling <paramref name="gamePkgName"/> and forgets everything about it; nothing happens when it is not polled.</summary>
    public void RemoveFindTargetGameInstallStatusTask(string gamePkgName)
    {
        if (!_targetGamePackages.Remove(gamePkgName)) return;
        _gameInstallStatus.Remove(gamePkgName);
        _gameInstallCallbacks.Remove(gamePkgName);
        _gamePollingStartTime.Remove(gamePkgName);
        _lastCallbackStatus.Remove(gamePkgName);
        Log.Info("[CrossPromotion] 从轮询列表移除游戏包名 " + gamePkgName);
    }

    /// <summary>
    /// Checks already queued are not withdrawn; they find no callback and call none unless the
    /// package was added again.
    /// </summary>
    public void ClearPollingData()
    {
        _targetGamePackages.Clear();
        _gameInstallStatus.Clear();
        _gameInstallCallbacks.Clear();
        _gamePollingStartTime.Clear();
        _lastCallbackStatus.Clear();
        Log.Info("[CrossPromotion] 清理轮询数据完成");
    }

    private IEnumerator PollingRoutine(float interval)
    {
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            yield return wait;
            var now = Time.realtimeSinceStartup;
            // The limit is exclusive: a package added at 10 s stays at 310 s and expires at 310.5
            // s. Names are collected first because removal changes the dictionary being walked.
            foreach (var (package, startedAt) in _gamePollingStartTime)
                if (now - startedAt > POLLING_TIMEOUT) _expiredPackages.Add(package);
            foreach (var package in _expiredPackages)
            {
                Log.Info("[CrossPromotion] 游戏包名 " + package + " 轮询超时，移除轮询任务");
                // An expired package gets no last check in this pass, and its callback is not told
                // of the time-out.
                RemoveFindTargetGameInstallStatusTask(package);
            }
            _expiredPackages.Clear();
            // Queued rather than run here, since a check may remove its package and a callback may
            // add one, changing the set during this walk.
            foreach (var package in _targetGamePackages) EnqueueMainThreadAction(() => CheckGameInstallStatus(package));
        }
    }

    private bool CheckGameInstallStatusBase(string packageName, bool forceCallback)
    {
        try
        {
            var installed = AndroidUtils.QueryPackage(packageName);
            // A package without an entry counts as not installed, so a first plain check that
            // finds nothing reports no change.
            var previous = _gameInstallStatus.GetValueOrDefault(packageName);
            _gameInstallStatus[packageName] = installed;
            // Runs before the removal below, which forgets the callback. A tap may deliver false,
            // later false results stay silent, and the first true is delivered.
            if (forceCallback) TriggerInstallStatusCallbackDirect(packageName, installed);
            else if (installed != previous) TriggerInstallStatusCallback(packageName, installed);
            if (!installed) return false;
            RemoveFindTargetGameInstallStatusTask(packageName);
            Log.Info("[CrossPromotion] 检测到游戏 " + packageName + " 已安装，移除轮询任务");
            return true;
        }
        catch (Exception e)
        {
            // When the query throws, the stored state is untouched and the package stays polled,
            // so the next pass tries again.
            Log.Error("[CrossPromotion] 检查游戏 " + packageName + " 安装状态时发生错误: " + e.Message);
            return false;
        }
    }

    private void CheckGameInstallStatus(string packageName) => CheckGameInstallStatusBase(packageName, false);

    private void CheckGameInstallStatusWithCallback(string packageName) => CheckGameInstallStatusBase(packageName, true);

    private void TriggerInstallStatusCallbackBase(string packageName, bool isInstalled, bool checkStatusChange, string logPrefix)
    {
        if (!_gameInstallCallbacks.TryGetValue(packageName, out var callback)) return;
        if (checkStatusChange && _lastCallbackStatus.TryGetValue(packageName, out var last) && last == isInstalled) return;
        // Catching here lets the caller still remove an installed package when its callback
        // throws.
        try
        {
            callback(isInstalled);
            // Reached only when the callback returned, so a failed delivery is not recorded.
            _lastCallbackStatus[packageName] = isInstalled;
            Log.Info("[CrossPromotion] " + logPrefix + "触发游戏 " + packageName + " 安装状态回调: " + (isInstalled ? "已安装" : "未安装"));
        }
        catch (Exception e)
        {
            Log.Error("[CrossPromotion] 调用游戏 " + packageName + " 安装回调时发生错误: " + e.Message);
        }
    }

    private void TriggerInstallStatusCallback(string packageName, bool isInstalled) =>
        TriggerInstallStatusCallbackBase(packageName, isInstalled, true, "轮询");

    private void TriggerInstallStatusCallbackDirect(string packageName, bool isInstalled) =>
        TriggerInstallStatusCallbackBase(packageName, isInstalled, false, "点击");
}
