using Pellivar.AdsWindowScene;
using Pellivar.Engine.Core;
using Pellivar.Engine.Desktop;
using Pellivar.Engine.Desktop.UI;
using Pellivar.Engine.Input;
using Pellivar.Engine.UI;
using Pellivar.Platform;

// Opens a window over a small game scene, shows a test interstitial and a banner through the
// simulated ads bridge, closes the interstitial with a pointer click on its close control, and
// prints the callbacks in order:
//   Pellivar.AdsWindowScene DATA_FOLDER CARD.png AFTER.png
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: Pellivar.AdsWindowScene DATA_FOLDER CARD.png AFTER.png");
    return 2;
}
AdvertScript? script = null;
var host = new DesktopHost(new DesktopOptions { MaxFrames = 900, FixedFrameTime = 1f / 60f });
var result = host.Run(h =>
{
    var pointer = new ScriptedInputSource();
    var events = new EventSystem();
    EngineLoop.AddSystem(new InputSystem(pointer, events));
    EngineLoop.AddSystem(events);
    h.Renderer!.AddOverlayPass(new UIOverlayPass());
    PlatformServices.Install(new PlatformOptions { DataFolder = args[0], AdLoadDelaySeconds = 0.05, AdCloseCountdownSeconds = 2 });
    GameBackdrop.Build();
    script = new GameObject("AdvertScript").AddComponent<AdvertScript>();
    script.pointer = pointer;
    script.cardShot = Path.GetFullPath(args[1]);
    script.afterShot = Path.GetFullPath(args[2]);
});
foreach (var (call, onMain) in script!.InterstitialCalls.Concat(script.BannerCalls))
    Console.WriteLine($"CALLBACK {call} {(onMain ? "main" : "bridge")}");
Console.WriteLine($"{result.End} after {result.Frames} frames; finished: {script.Finished}");
return script.Finished ? 0 : 1;
