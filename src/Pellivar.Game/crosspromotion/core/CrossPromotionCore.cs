using System.Text.Json;
using CrossPromotion.Network;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Core;
using Pellivar.Engine.Routines;
using Pellivar.Platform.Device;

namespace CrossPromotion.Core;

/// <summary>
/// The centre of the cross-promotion library: asks the server once per run whether entries may be
/// shown and clicks reported, holds the device's identity and the report address, carries the host
/// game's reward hook, runs queued actions in the frame and polls install states. Main thread only.
/// </summary>
public sealed partial class CrossPromotionCore : CP_MonoSingleton<CrossPromotionCore>
{
    private string _reportDomain = "";
    private Coroutine? _pollingRoutine;
    private readonly Queue<Action?> _mainThreadActions = new();

    public CrossPromotionCore()
    {
        Uid = SystemInfo.deviceUniqueIdentifier;
    }

    /// <summary>The device's unique identifier, sent with the game list query and the click report.</summary>
    public string Uid { get; private set; }

    /// <summary>Base address of the report server; empty until an area answer with an http(s) report host arrives.</summary>
    public string ReportDomain => _reportDomain;

    /// <summary>Clicks and claims may be reported; false until the area answer allows it.</summary>
    public bool CanReport { get; private set; }

    /// <summary>Cross-promotion entries may be shown; false until the area answer allows it.</summary>
    public bool CanShow { get; private set; }

    /// <summary>The host game's hook, called with the configured rewards when the player claims an install reward.</summary>
    public Action<List<RewardItemConfig>>? OnGetReward;

    /// <summary>Raised on the main thread once the area answer has set the flags; the panel manager then shows or hides the entries.</summary>
    public event Action? AreaInfoApplied;

    /// <summary>Queues <paramref name="action"/> to run in the next frame's drain; none is ignored.</summary>
    public void EnqueueMainThreadAction(Action? action)
    {
        if (action is not null) _mainThreadActions.Enqueue(action);
    }

    /// <summary>Main thread, on each enable: polling restarts, its first pass one interval later.</summary>
    public override void OnEnable() => _pollingRoutine = StartCoroutine(PollingRoutine(POLLING_INTERVAL));

    /// <summary>Main thread, before the first frame: one area request, then the flags for the rest of the run.</summary>
    public override void Start() => _ = RequestAreaInfo();

    // A task, not an async void hook, so that nothing waits for the answer; what it throws is logged here.
    private async Task RequestAreaInfo()
    {
        try
        {
            var info = await HttpHandler.Instance.GetReportDomain();
            if (info is not null) ApplyAreaInfo(info);
        }
        catch (JsonException e)
        {
            Log.Error("[CrossPromotion] 区域信息解析失败: " + e.Message);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[CrossPromotion] area request");
        }
    }

    /// <summary>Main thread, every frame: runs the queued actions in order, also those queued meanwhile.</summary>
    public override void Update()
    {
        while (_mainThreadActions.TryDequeue(out var action)) action?.Invoke();
    }

    public override void OnDisable()
    {
        if (_pollingRoutine is null) return;
        StopCoroutine(_pollingRoutine);
        _pollingRoutine = null;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        ClearPollingData();
    }

    private void ApplyAreaInfo(AppHostAndInfo info)
    {
        _reportDomain = ReportHost(info.apiHost);
        CanReport = info.areaStatus == AreaStatus.OpenAndReport;
        var shouldClose = info.areaStatus == AreaStatus.Close;
        var own = info.appInfoList.FirstOrDefault(app => app.pkgName == Pellivar.Engine.Timing.Application.identifier);
        CanShow = own is not null && !own.appStatus && !shouldClose;
        AreaInfoApplied?.Invoke();
    }

    // Reports carry the device id, so they go only to a web host; anything else leaves the domain
    // empty and the reports unsent.
    private static string ReportHost(string? apiHost)
    {
        if (Uri.TryCreate(apiHost, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return apiHost!;
        Log.Warning("[CrossPromotion] 上报域名无效，不上报: " + (apiHost ?? "null"));
        return "";
    }
}
