/*
 * Runs one interstitial and one banner through the ads bridge and records what the bridge answers.
 * Update is a state machine: it acts on the current step and advances _step, and a step whose
 * condition is not met is tried again next frame. The conditions read the queues that the two
 * NotingCallback objects fill. If an awaited answer never comes, Finished stays false until the
 * host's frame limit ends the run, which the program turns into exit code 1.
 */
using System.Collections.Concurrent;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Platform;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;
using Pellivar.Platform.TestAds;

namespace Pellivar.AdsWindowScene;

/// <summary>Notes the bridge's callbacks with the thread each came on.</summary>
internal sealed class NotingCallback(string name) : JavaProxy(OverseasAdsBridge.AdsCallbackInterface)
{
    /// <summary>
    /// Concurrent because callbacks can arrive off the main thread while Update searches the queue;
    /// enumerating it during an Enqueue does not throw.
    /// </summary>
    public readonly ConcurrentQueue<(string Call, bool OnMain)> Calls = new();

    private void Note(string call) => Calls.Enqueue((name + "." + call, EngineLoop.Context.IsMainThread));

    public void onAdLoaded() => Note("onAdLoaded");
    public void onAdExpose() => Note("onAdExpose");
    public void onAdClick() => Note("onAdClick");
    public void onAdDismissed() => Note("onAdDismissed");
    public void onAdClose() => Note("onAdClose");
    public void onAdError(int code, string message) => Note($"onAdError({code} {message})");
}

/// <summary>
/// Drives the adverts the way the game's ad layer does, through the Java bridge, and a player's
/// pointer: banner and interstitial requested, the interstitial shown, a picture taken while it
/// counts down, its close control clicked, a picture of what is left. Main thread, every frame.
/// </summary>
internal sealed class AdvertScript : MonoBehaviour
{
    /// <summary>
    /// Must be the same source the InputSystem reads, or the click on the close control reaches
    /// nothing; the program sets it right after AddComponent.
    /// </summary>
    public ScriptedInputSource pointer = null!;
    public string cardShot = "";
    public string afterShot = "";

    private readonly NotingCallback _interstitialCalls = new("interstitial");
    private readonly NotingCallback _bannerCalls = new("banner");
    private JavaObject? _interstitial;
    private int _step;
    private int _waitUntil;

    public bool Finished { get; private set; }

    public IEnumerable<(string Call, bool OnMain)> InterstitialCalls => _interstitialCalls.Calls;
    public IEnumerable<(string Call, bool OnMain)> BannerCalls => _bannerCalls.Calls;

    public override void Update()
    {
        var frame = Time.frameCount;
        if (frame < _waitUntil) return;
        switch (_step)
        {
            case 0:
                StartBridge();
                _interstitial = Request(OverseasAdsBridge.InterstitialClass, _interstitialCalls, "reqInterstitialAd", "inter-demo");
                Request(OverseasAdsBridge.BannerClass, _bannerCalls, "reqTemplateAd", "banner-demo");
                _step++;
                break;
            // The banner is awaited by its expose callback because it gets no show call; the
            // interstitial is only loaded at this point and appears through showInterstitialAd.
            case 1 when Heard(_interstitialCalls, "onAdLoaded") && Heard(_bannerCalls, "onAdExpose"):
                _interstitial!.Call("showInterstitialAd");
                _step++;
                // Thirty frames are half a second at the host's 1/60 s step, so the picture falls
                // inside the 2 second close countdown: shown at frame 100, captured at frame 130.
                _waitUntil = frame + 30;
                break;
            case 2:
                ScreenCapture.CaptureScreenshot(cardShot);
                _step++;
                break;
            case 3 when TestAdScreen.Current is { CanClose: true }:
                var close = PlatformServices.AdOverlay!.CloseButton!.transform.position;
                Console.WriteLine($"CLOSE_AT {close.X:0} {close.Y:0}");
                pointer.Click(close.X, close.Y);
                _step++;
                break;
            case 4 when Heard(_interstitialCalls, "onAdDismissed"):
                _step++;
                _waitUntil = frame + 5;
                break;
            case 5:
                ScreenCapture.CaptureScreenshot(afterShot);
                _step++;
                _waitUntil = frame + 2;
                break;
            case 6:
                Finished = true;
                Application.Quit();
                break;
        }
    }

    /// <summary>
    /// Entries look like "interstitial.onAdLoaded", so the leading dot makes the whole method name
    /// match. An onAdError entry ends with its closing bracket, so an error satisfies no step.
    /// </summary>
    private static bool Heard(NotingCallback callback, string call) => callback.Calls.Any(c => c.Call.EndsWith("." + call, StringComparison.Ordinal));

    /// <summary>The bridge takes no show before its start-up has ended, so it is started first, as the game does.</summary>
    private static void StartBridge()
    {
        using var player = new JavaClass(AndroidDevice.PlayerClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        using var manager = new JavaClass(OverseasAdsBridge.ManagerClass);
        manager.CallStatic("InitSdkByActivity", activity, "demo", "desktop", "test");
    }

    /// <summary>
    /// Init and SetCallback come before the request, so the callback is in place when the answer
    /// arrives. The class and activity wrappers are disposed on return; the advert object is not,
    /// because the caller may still have to show it.
    /// </summary>
    private static JavaObject Request(string className, NotingCallback callback, string request, string placement)
    {
        using var player = new JavaClass(AndroidDevice.PlayerClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity");
        using var cls = new JavaClass(className);
        var ad = cls.CallStatic<JavaObject>("getInstance")!;
        ad.Call("Init", activity);
        ad.Call("SetCallback", callback);
        ad.Call(request, placement);
        return ad;
    }
}
