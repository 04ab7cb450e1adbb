using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Platform;
using Pellivar.Platform.Leaderboard;

namespace Pellivar.AdsWindowScene;

/// <summary>
/// Opens a store link, clicks the page's install control, takes a picture, goes back to the game
/// and shows the rank-climb popup, taking a picture while it climbs. Main thread, every frame.
/// </summary>
internal sealed class ExtrasScript : MonoBehaviour
{
    public ScriptedInputSource pointer = null!;
    public string storeShot = "";
    public string rankShot = "";

    public bool Finished { get; private set; }

    public override void Update()
    {
        switch (Time.frameCount)
        {
            case 2:
                Application.OpenURL("market://details?id=com.example.puzzle");
                break;
            case 10:
                Click(PlatformServices.StoreOverlay!.InstallButton!);
                break;
            case 14:
                ScreenCapture.CaptureScreenshot(storeShot);
                break;
            case 16:
                Click(PlatformServices.StoreOverlay!.CloseButton!);
                break;
            case 20:
                new GameObject("Leaderboard").AddComponent<LeaderboardPopup>().Show(() => Console.WriteLine("RANK_POPUP_DONE"));
                break;
            case 70:
                ScreenCapture.CaptureScreenshot(rankShot);
                break;
            case 260:
                Console.WriteLine($"INSTALLED {PlatformServices.Store!.Packages.IsInstalled("com.example.puzzle")}");
                Finished = true;
                Application.Quit();
                break;
        }
    }

    private void Click(Component widget)
    {
        var p = widget.transform.position;
        pointer.Click(p.X, p.Y);
    }
}
