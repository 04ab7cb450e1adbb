/*
 * Runs the test scene in a desktop window at a fixed 1/60 s step and reports how it ended. The
 * arguments are split first, because the host needs the frame count and output path before its
 * setup callback builds the scene and probes. Exit code 2 means no output path, 1 that the last
 * frame was not written, 0 success.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Desktop;
using Pellivar.Engine.Desktop.UI;
using Pellivar.WindowScene;

// Opens a window on the test scene, runs a few fixed frames and writes the last one to a PNG:
//   Pellivar.WindowScene OUT.png [FRAMES] [HIGH_RES_OUT.png] [--quit-at FRAME]
var positional = new List<string>();
int? quitAt = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--quit-at" && i + 1 < args.Length && int.TryParse(args[++i], out var q)) quitAt = q;
    else positional.Add(args[i]);
}
if (positional.Count < 1)
{
    Console.Error.WriteLine("usage: Pellivar.WindowScene OUT.png [FRAMES] [HIGH_RES_OUT.png] [--quit-at FRAME]");
    return 2;
}
var frames = positional.Count > 1 && int.TryParse(positional[1], out var n) && n > 0 ? n : 30;
var host = new DesktopHost(new DesktopOptions { MaxFrames = frames, LastFramePath = positional[0], FixedFrameTime = 1f / 60f });
var ui = new UIOverlayPass();
var result = host.Run(h =>
{
    h.Renderer!.AddOverlayPass(ui);
    TestScene.Build();
    var probe = new GameObject("Probe").AddComponent<QuitProbe>();
    probe.quitAtFrame = quitAt ?? -1;
    if (positional.Count <= 2) return;
    var shot = probe.gameObject.AddComponent<HighResolutionShot>();
    shot.path = positional[2];
    // Frames minus one, so the default run of 30 asks for the shot when the frame count reads 29.
    shot.frame = frames - 1;
});
Console.WriteLine($"{result.End} after {result.Frames} frames; last frame written: {result.LastFrameWritten}; quit notices: {QuitProbe.QuitNotices}");
return result.LastFrameWritten ? 0 : 1;
