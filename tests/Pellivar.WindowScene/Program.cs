using Pellivar.Engine.Core;
using Pellivar.Engine.Desktop;
using Pellivar.Engine.Desktop.UI;
using Pellivar.WindowScene;

// Opens a window on the test scene, runs a few fixed frames and writes the last one to a PNG:
//   Pellivar.WindowScene OUT.png [FRAMES] [SUPERSIZE_OUT.png]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Pellivar.WindowScene OUT.png [FRAMES] [HIGH_RES_OUT.png]");
    return 2;
}
var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 30;
var host = new DesktopHost(new DesktopOptions { MaxFrames = frames, LastFramePath = args[0], FixedFrameTime = 1f / 60f });
var ui = new UIOverlayPass();
var result = host.Run(h =>
{
    h.Renderer!.AddOverlayPass(ui);
    TestScene.Build();
    if (args.Length <= 2) return;
    var shot = new GameObject("Shot").AddComponent<HighResolutionShot>();
    shot.path = args[2];
    shot.frame = frames - 1;
});
Console.WriteLine($"{result.End} after {result.Frames} frames; last frame written: {result.LastFrameWritten}");
return result.LastFrameWritten ? 0 : 1;
