using System.Collections.Immutable;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;
using Pellivar.Platform.Overlay;

namespace Pellivar.App.Autoplay;

/// <summary>
/// Plays what covers the level as a person would, by tapping what is on screen: closes a test
/// advert once its close control works, claims a won level's reward when the swinging needle is
/// in the aimed zone (and takes the plain reward if no advert comes), and retries a lost level.
/// Asked once per frame, on the main thread, before the wheel is played.
/// </summary>
public sealed class ResultFlowPlayer
{
    /// <summary>Seconds a person takes to react to something new on the screen.</summary>
    public const float ReactionSeconds = 0.3f;

    /// <summary>Seconds to wait for the advert (after the claim, or for the claim control to work) before taking the plain reward instead.</summary>
    public const float AdvertWaitSeconds = 4f;

    /// <summary>Losses of the same level after which it is skipped instead of retried.</summary>
    public const int SkipAfterLosses = 2;

    private static readonly ImmutableArray<string> ClaimWords = ["claim", "get", "collect", "watch", "double", "next"];
    private static readonly ImmutableArray<string> RetryWords = ["retry", "again", "restart", "replay"];
    private static readonly ImmutableArray<string> SkipWords = ["skip", "next", "ad"];

    private readonly Reaction _reaction = new(ReactionSeconds);
    private GameObject? _claimedOn;
    private float _sinceClaim;
    private GameObject? _declinedOn;
    private GameObject? _retriedOn;
    private GameObject? _skippedOn;
    private float _sinceSkip;
    private readonly Dictionary<int, int> _losses = [];

    /// <summary>Needle angle to claim at, in degrees from upright (counter-clockwise positive); upright pays most.</summary>
    public float NeedleAim { get; init; }

    /// <summary>How far from <see cref="NeedleAim"/> the needle may be when the claim is pressed.</summary>
    public float NeedleTolerance { get; init; } = 4f;

    /// <summary>The needle angle at the moment of the last claim press, as the player saw it.</summary>
    public float? ClaimedAtNeedleAngle { get; private set; }

    /// <summary>
    /// This frame's taps, or none when nothing of the result flow or an advert is on screen (the
    /// wheel is the player's then). An empty list means "looking, not tapping yet".
    /// </summary>
    public IReadOnlyList<InputEvent>? ReadFrame(float unscaledDeltaTime)
    {
        if (GameObject.Find(OverlayRoot.ObjectName + "/AdCard") is { } card) return Advert(card, unscaledDeltaTime);
        var hud = InGameUI.instance;
        if (!EngineObject.IsAlive(hud)) return Nothing();
        if (hud!.levelCompletePanel is { activeInHierarchy: true } won) return Won(won, unscaledDeltaTime);
        if (hud.levelFailedPanel is { activeInHierarchy: true } lost) return Lost(lost, unscaledDeltaTime);
        return Nothing();
    }

    private IReadOnlyList<InputEvent> Advert(GameObject card, float dt)
    {
        var close = card.transform.Find("Close")?.GetComponent<Button>();
        if (!ScreenButtons.CanPress(close) || !_reaction.Noticed(close!, dt)) return [];
        _reaction.Forget();
        return Tap(ScreenButtons.Centre(close!));
    }

    private IReadOnlyList<InputEvent> Won(GameObject panel, float dt)
    {
        var buttons = ScreenButtons.PressableUnder(panel);
        var decline = buttons.FirstOrDefault(b => b.gameObject.name == "NoThanks");
        if (_claimedOn == panel)
        {
            _sinceClaim += dt;
            if (_sinceClaim < AdvertWaitSeconds || decline is null || _declinedOn == panel) return [];
            _declinedOn = panel;
            return Tap(ScreenButtons.Centre(decline));
        }
        var claims = buttons.Where(b => b != decline).ToList();
        var claim = claims.FirstOrDefault(b => ScreenButtons.Says(b, ClaimWords)) ?? claims.FirstOrDefault();
        if (!_reaction.Noticed(panel, dt)) return [];
        if (claim is null)
        {
            // No advert to claim with (its control is off): the plain reward, once it is offered.
            if (decline is null || _declinedOn == panel || _reaction.SeenFor < AdvertWaitSeconds) return [];
            _declinedOn = panel;
            return Tap(ScreenButtons.Centre(decline));
        }
        var needle = panel.transform.Find("Double/Rotation");
        var angle = needle is null ? NeedleAim : Mathf.DeltaAngle(0f, needle.eulerAngles.Z);
        if (MathF.Abs(Mathf.DeltaAngle(NeedleAim, angle)) > NeedleTolerance) return [];
        _claimedOn = panel;
        _sinceClaim = 0;
        ClaimedAtNeedleAngle = angle;
        return Tap(ScreenButtons.Centre(claim));
    }

    // The first loss of a level is retried; a second one skips the level through its advert, so a
    // long unattended run goes on to the next level. A skip whose advert never comes is retried.
    private IReadOnlyList<InputEvent> Lost(GameObject panel, float dt)
    {
        if (_retriedOn == panel) return [];
        var buttons = ScreenButtons.PressableUnder(panel);
        var retry = buttons.FirstOrDefault(b => ScreenButtons.Says(b, RetryWords))
            ?? buttons.FirstOrDefault(b => !ScreenButtons.Says(b, SkipWords));
        var skip = buttons.FirstOrDefault(b => b != retry && ScreenButtons.Says(b, SkipWords));
        if (_skippedOn == panel)
        {
            _sinceSkip += dt;
            if (_sinceSkip < AdvertWaitSeconds || retry is null) return [];
            _retriedOn = panel;
            return Tap(ScreenButtons.Centre(retry));
        }
        if (!_reaction.Noticed(panel, dt)) return [];
        var level = SceneManager.GetActiveScene().buildIndex;
        var losses = _losses.GetValueOrDefault(level) + 1;
        if (losses >= SkipAfterLosses && skip is not null)
        {
            _losses[level] = 0;
            _skippedOn = panel;
            _sinceSkip = 0;
            return Tap(ScreenButtons.Centre(skip));
        }
        if (retry is null) return [];
        _losses[level] = losses;
        _retriedOn = panel;
        return Tap(ScreenButtons.Centre(retry));
    }

    private IReadOnlyList<InputEvent>? Nothing()
    {
        _reaction.Forget();
        return null;
    }

    private static InputEvent[] Tap(Vector2 at) => [InputEvent.PointerDown(at.X, at.Y), InputEvent.PointerUp(at.X, at.Y)];
}
