using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.WindowScene;

/// <summary>Asks the app to quit on a given frame and counts the quit notices it receives.</summary>
internal sealed class QuitProbe : MonoBehaviour
{
    public static int QuitNotices;
    public int quitAtFrame;

    public override void Update()
    {
        if (Time.frameCount == quitAtFrame) Application.Quit();
    }

    public override void OnApplicationQuit() => QuitNotices++;
}
