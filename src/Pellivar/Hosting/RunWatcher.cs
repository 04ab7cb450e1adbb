using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.App.Hosting;

/// <summary>
/// Looks at the level being played at the end of every frame and, in a run that plays one level,
/// ends the run once the result flow has moved on to a level scene, or a minute after the outcome
/// when the flow cannot move on (no advert fills and nothing is pressed); while
/// <paramref name="busy"/> says so (the autoplay still walking the promotion road) it waits.
/// </summary>
public sealed class RunWatcher(LevelOutcome outcome, bool endAfterLevel, Func<bool>? busy = null) : IEngineSystem
{
    public int Order => SystemOrder.RunWatchers;

    /// <summary>Game seconds a played level's run waits after the outcome for the next level to start.</summary>
    public const float ResultFlowTimeout = 60f;

    private bool _quitAsked;

    public void EndFrame()
    {
        outcome.Poll();
        if (_quitAsked || !endAfterLevel || !outcome.Decided || busy?.Invoke() == true) return;
        if (!outcome.NextSceneStarted && Time.time - outcome.DecidedAt <= ResultFlowTimeout) return;
        _quitAsked = true;
        Application.Quit();
    }
}
