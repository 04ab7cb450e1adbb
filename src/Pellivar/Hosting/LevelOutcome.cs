using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Timing;
using Pellivar.Game.Gameplay;

namespace Pellivar.App.Hosting;

/// <summary>
/// Watches the level being played the way a player sees it: the level-complete panel means won
/// (with the HUD's star level), the failed panel means lost. Polled once per frame.
/// </summary>
public sealed class LevelOutcome
{
    private Scene? _decidedIn;
    private Scene? _playing;
    private float _playStartedAt;

    public bool? Won { get; private set; }

    public int Stars { get; private set; }

    /// <summary>True once a level scene (another, or the same one again) started after the outcome was decided.</summary>
    public bool NextSceneStarted { get; private set; }

    public bool Decided => Won is not null;

    /// <summary>Game time at which the outcome was seen.</summary>
    public float DecidedAt { get; private set; }

    /// <summary>Game seconds from the start of the decided level scene to the outcome.</summary>
    public float PlaySeconds { get; private set; }

    /// <summary>The level's target when the outcome was seen.</summary>
    public int Target { get; private set; }

    /// <summary>The HUD's head count when the outcome was seen.</summary>
    public int HeadCount { get; private set; }

    /// <summary>Balls in the container when the outcome was seen.</summary>
    public int InContainer { get; private set; }

    public void Poll()
    {
        var scene = SceneManager.GetActiveScene();
        if (Decided)
        {
            if (scene != _decidedIn && scene.buildIndex >= 1) NextSceneStarted = true;
            return;
        }
        if (scene != _playing)
        {
            _playing = scene;
            _playStartedAt = Time.time;
        }
        var hud = InGameUI.instance;
        if (scene.buildIndex < 1 || hud is null || !EngineObject.IsAlive(hud)) return;
        if (hud.levelCompletePanel is { activeInHierarchy: true })
        {
            Won = true;
            Stars = hud.winStarLevel;
        }
        else if (hud.levelFailedPanel is { activeInHierarchy: true })
        {
            Won = false;
        }
        if (!Decided) return;
        _decidedIn = scene;
        DecidedAt = Time.time;
        PlaySeconds = DecidedAt - _playStartedAt;
        Target = GameManager.instance?.balNum ?? 0;
        HeadCount = GameManager.instance?.count ?? 0;
        InContainer = FillTriger.instance?.BallCount ?? 0;
    }

    /// <summary>The line a headless run ends with, e.g. "level 3: won, 2 stars".</summary>
    public string Describe(int level) => Won switch
    {
        true => $"level {level}: won, {Stars} star{(Stars == 1 ? "" : "s")}",
        false => $"level {level}: lost",
        null => $"level {level}: undecided",
    };

    /// <summary>The outcome with the counts behind it, for the log.</summary>
    public string DescribeInDetail(int level) =>
        Decided
            ? $"{Describe(level)} (head count {HeadCount}, {InContainer} in the container against a target of {Target}, at {DecidedAt:0.00} s, {PlaySeconds:0.00} s into the level)"
            : Describe(level);
}
