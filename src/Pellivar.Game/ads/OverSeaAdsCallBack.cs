using Pellivar.Platform.Java;

namespace Pellivar.Game.Ads;

/// <summary>
/// Receives one advert's notifications from the ads bridge and runs the handlers attached to its
/// fields. The bridge calls the methods by name, on a thread of its own; so do the handlers.
/// </summary>
public sealed class OverSeaAdsCallBack() : JavaProxy(OverseasAdsManager.packageName + ".Interface.AdsCallback")
{
    public Action<int, string>? adErrorCallBack;
    public Action? adExposeCallBack;
    public Action? AdClickCallBack;
    public Action? AdDismissedCallBack;
    public Action? AdCloseCallBack;
    public Action? AdLoadCallBack;

    public void onAdLoaded() => AdLoadCallBack?.Invoke();

    public void onAdExpose() => adExposeCallBack?.Invoke();

    public void onAdClick() => AdClickCallBack?.Invoke();

    public void onAdDismissed() => AdDismissedCallBack?.Invoke();

    public void onAdError(int code, string message) => adErrorCallBack?.Invoke(code, message);

    public void onAdClose() => AdCloseCallBack?.Invoke();
}
