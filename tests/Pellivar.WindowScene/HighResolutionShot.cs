using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;

namespace Pellivar.WindowScene;

/// <summary>Asks for one screenshot at twice the window's size on a given frame, the way game code does.</summary>
internal sealed class HighResolutionShot : MonoBehaviour
{
    public string path = "";
    public int frame;

    public override void Update()
    {
        if (Time.frameCount != frame) return;
        ScreenCapture.CaptureScreenshot(Path.GetFullPath(path), 2);
    }
}
