using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.App.Replay;

/// <summary>Ends a replayed run after the recording's last frame, whatever is on screen then. Main thread, at the end of each frame.</summary>
public sealed class ReplayEnd(int lastFrame) : IEngineSystem
{
    public int Order => SystemOrder.RunWatchers + 10;

    private bool _quitAsked;

    public void EndFrame()
    {
        if (_quitAsked || Time.frameCount < lastFrame) return;
        _quitAsked = true;
        Application.Quit();
    }
}
