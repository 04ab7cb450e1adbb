/*
 * Supplies the callback objects that tests hand to the ads bridge, turning each callback into one
 * entry that the test can read later. The bridge finds a proxy's methods by name, so the public
 * methods carry the Java names and only pass their data to Note. Notes can arrive on a bridge
 * thread while the test thread reads, which is why they go into a concurrent queue.
 */
using System.Collections.Concurrent;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Tests.Device;

/// <summary>Notes each callback's name, arguments and thread, as the game's callback objects would see them.</summary>
public abstract class RecordingProxy(string javaInterface) : JavaProxy(javaInterface)
{
    private readonly ConcurrentQueue<(string Name, string Detail, int Thread, int Frame)> _calls = new();

    /// <summary>
    /// Each read copies the queue as it is at that moment, in order of arrival, so a list taken
    /// earlier does not grow.
    /// </summary>
    public IReadOnlyList<string> Names => _calls.Select(c => c.Name).ToArray();

    public IReadOnlyList<string> Details => _calls.Select(c => c.Detail).ToArray();

    public IReadOnlyList<int> Threads => _calls.Select(c => c.Thread).ToArray();

    /// <summary>The engine's frame count when each callback came; meaningful in lockstep mode, where the main thread waits.</summary>
    public IReadOnlyList<int> Frames => _calls.Select(c => c.Frame).ToArray();

    protected void Note(string name, string detail = "") =>
        _calls.Enqueue((name, detail, Environment.CurrentManagedThreadId, Engine.Timing.Time.frameCount));
}

public sealed class RecordingAdsCallback() : RecordingProxy(OverseasAdsBridge.AdsCallbackInterface)
{
    public void onAdLoaded() => Note("onAdLoaded");
    public void onAdExpose() => Note("onAdExpose");
    public void onAdClick() => Note("onAdClick");
    public void onAdDismissed() => Note("onAdDismissed");
    public void onAdClose() => Note("onAdClose");
    /// <summary>
    /// Both arguments become one text: code 3 with the message "no fill" is noted as "3 no fill".
    /// </summary>
    public void onAdError(int code, string message) => Note("onAdError", code + " " + message);
}

public sealed class RecordingInitCallback() : RecordingProxy(OverseasAdsBridge.InitCallbackInterface)
{
    public void onStrategyInitComplete() => Note("onStrategyInitComplete");
    public void onMixAdInitComplete() => Note("onMixAdInitComplete");
    public void onChannelInitComplete(int i, JavaObject channelAppInfoData) => Note("onChannelInitComplete", i + " " + channelAppInfoData.className);
    public void onInitComplete() => Note("onInitComplete");
}
