using Pellivar.Platform.Java;

namespace Pellivar.Game.Ads;

/// <summary>
/// Receives the ads bridge's start-up notifications and runs the handlers attached to its fields.
/// The bridge calls the methods by name, on a thread of its own; so do the handlers.
/// </summary>
public sealed class OverSeaAdsSdkInitCallBack() : JavaProxy(OverseasAdsManager.packageName + ".Interface.SdkInitCallBack")
{
    public Action? strategyInitComplete;
    public Action? mixAdInitComplete;
    public Action<int, JavaObject?>? channelInitComplete;
    public Action? initComplete;

    public void onStrategyInitComplete() => strategyInitComplete?.Invoke();

    public void onMixAdInitComplete() => mixAdInitComplete?.Invoke();

    public void onChannelInitComplete(int i, JavaObject? channelAppInfoData) => channelInitComplete?.Invoke(i, channelAppInfoData);

    public void onInitComplete() => initComplete?.Invoke();
}
