using Pellivar.AdsWindowScene;
using Pellivar.Engine.Core;
using Pellivar.Engine.Desktop;
using Pellivar.Engine.Desktop.UI;
using Pellivar.Engine.Input;
using Pellivar.Engine.UI;
using Pellivar.Platform;

// Opens a window over a small game scene, shows a test interstitial and a banner through the
// simulated ads bridge, closes the interstitial with a pointer click on its close control, and
// prints the callbacks in order. With "extras" first it shows the store page and the rank popup:
//   Pellivar.AdsWindowScene DATA_FOLDER CARD.png AFTER.png
//   Pellivar.AdsWindowScene extras DATA_FOLDER STORE.png RANK.png
if (args.Length < 3 || (args[0] == "extras" && args.Length < 4))
{
    Console.Error.WriteLine("usage: Pellivar.AdsWindowScene [extras] DATA_FOLDER PICTURE.png PICTURE.png");
    return 2;
}
if (args[0] == "extras") return RunExtras(args[1], args[2], args[3]);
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

static int RunExtras(string dataFolder, string storeShot, string rankShot)
{
    ExtrasScript? extras = null;
    new DesktopHost(new DesktopOptions { MaxFrames = 600, FixedFrameTime = 1f / 60f }).Run(h =>
    {
        var pointer = new ScriptedInputSource();
        var events = new EventSystem();
        EngineLoop.AddSystem(new InputSystem(pointer, events));
        EngineLoop.AddSystem(events);
        h.Renderer!.AddOverlayPass(new UIOverlayPass());
        PlatformServices.Install(new PlatformOptions { DataFolder = dataFolder });
        GameBackdrop.Build();
        extras = new GameObject("ExtrasScript").AddComponent<ExtrasScript>();
        extras.pointer = pointer;
        extras.storeShot = Path.GetFullPath(storeShot);
        extras.rankShot = Path.GetFullPath(rankShot);
    });
    return extras!.Finished ? 0 : 1;
}
