using System.Diagnostics;
using CrossPromotion.Animation;
using CrossPromotion.Archive;
using CrossPromotion.Core;
using CrossPromotion.UI;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;
using Pellivar.Platform;
using Pellivar.Platform.Overlay;

namespace Pellivar.App.Autoplay;

/// <summary>
/// Walks the cross-promotion road once per run, by tapping what is on screen as a person would:
/// opens the list entry once the server allows it, presses play on the first rewarded game not
/// rewarded today, installs it on the store page and goes back to the game, claims the reward and
/// closes the list. A step whose screen does not come within <see cref="StepTimeoutSeconds"/> ends
/// the road (closing the list if it is open). While it waits the wheel stays the player's. Asked
/// once per frame, on the main thread, before the wheel is played.
/// </summary>
public sealed class PromoRoadPlayer
{
    /// <summary>
    /// Wall-clock seconds to wait for the next screen of the road before giving it up: answers
    /// and their retries take real time, however fast the frames run.
    /// </summary>
    public const float StepTimeoutSeconds = 15f;

    private enum Step { OpenEntry, PlayGame, Install, BackToGame, Claim, CloseList, Done }

    private Step _step = Step.OpenEntry;
    private readonly Reaction _reaction = new(ResultFlowPlayer.ReactionSeconds);
    private readonly Stopwatch _waited = new();

    /// <summary>True once the road is walked or given up.</summary>
    public bool IsDone => _step == Step.Done;

    /// <summary>
    /// This frame's taps, or none when the road does not need the finger now (the wheel is the
    /// player's then). An empty list means "looking, not tapping yet".
    /// </summary>
    public IReadOnlyList<InputEvent>? ReadFrame(bool levelOver, float unscaledDeltaTime)
    {
        if (_step == Step.Done) return null;
        if (levelOver)
        {
            // The result panels cover the promotion; what is under way may still finish, but nothing is tapped.
            Wait();
            return null;
        }
        if (GameObject.Find(OverlayRoot.ObjectName + "/AdCard") is not null) return null;
        var manager = GameObject.FindObjectOfType<UIManager>();
        var core = GameObject.FindObjectOfType<CrossPromotionCore>();
        if (!EngineObject.IsAlive(manager) || core is not { CanShow: true })
        {
            // No cross-promotion in this run, or not allowed here: nothing to walk.
            Wait();
            return null;
        }
        return _step switch
        {
            Step.OpenEntry => TapWhenShown(EntryButton(manager!), Step.PlayGame, unscaledDeltaTime),
            Step.PlayGame => TapWhenShown(PlayButton(manager!), Step.Install, unscaledDeltaTime),
            Step.Install => Installed(manager!) ? Advance(Step.Claim) : TapWhenShown(PlatformServices.StoreOverlay?.InstallButton, Step.BackToGame, unscaledDeltaTime),
            Step.BackToGame => TapWhenShown(PlatformServices.StoreOverlay?.CloseButton, Step.Claim, unscaledDeltaTime),
            Step.Claim => TapWhenShown(Open<GetRewardPanel>(manager!)?.getRewardButton, Step.CloseList, unscaledDeltaTime),
            _ => TapWhenShown(Open<ListAppPanel>(manager!)?.closeButton, Step.Done, unscaledDeltaTime),
        };
    }

    private static Button? EntryButton(UIManager manager) =>
        manager.listEntryIconButton is { activeInHierarchy: true } entry ? entry.GetComponentInChildren<Button>() : null;

    // The first tile whose game carries a reward not granted today; its play button.
    private static Button? PlayButton(UIManager manager)
    {
        var list = Open<ListAppPanel>(manager);
        if (list is null) return null;
        var tile = list.GameItems.Select(t => t.GetComponent<GameItem>())
            .FirstOrDefault(g => g?.Game is { recommendStatus: true } game && !ArchiveManager.Instance.IsGameAlreadyPromotion(game.gamePkgName));
        return tile?.gamePlayButton;
    }

    // A game installed before the tap opens the reward panel without the store.
    private static bool Installed(UIManager manager) => Open<GetRewardPanel>(manager) is not null;

    private static T? Open<T>(UIManager manager) where T : UIItem =>
        manager.displayPanelList.Where(EngineObject.IsAlive).Select(p => p.GetComponent<T>()).LastOrDefault(p => p is not null);

    private IReadOnlyList<InputEvent>? TapWhenShown(Button? button, Step next, float dt)
    {
        // A panel still growing in is not where it will be; wait until it holds still.
        if (!ScreenButtons.CanPress(button) || Animating(button!))
        {
            Wait();
            return null;
        }
        if (!_reaction.Noticed(button!, dt)) return [];
        var at = ScreenButtons.Centre(button!);
        Advance(next);
        return [InputEvent.PointerDown(at.X, at.Y), InputEvent.PointerUp(at.X, at.Y)];
    }

    private void Wait()
    {
        if (!_waited.IsRunning) _waited.Start();
        if (_waited.Elapsed.TotalSeconds > StepTimeoutSeconds) GiveUp();
    }

    private void GiveUp()
    {
        Log.Warning($"autoplay: the cross-promotion road stopped at {_step}: nothing to press for {StepTimeoutSeconds} s");
        var listOpen = GameObject.FindObjectOfType<ListAppPanel>() is not null;
        _step = _step != Step.CloseList && listOpen ? Step.CloseList : Step.Done;
        _reaction.Forget();
        _waited.Reset();
    }

    private static bool Animating(Button button)
    {
        for (var at = button.transform; at is not null; at = at.parent)
            if (at.gameObject.GetComponent<TweenerInspector>() is { IsPlaying: true }) return true;
        return false;
    }

    private IReadOnlyList<InputEvent> Advance(Step next)
    {
        if (_step != next) Log.Info($"autoplay: cross-promotion road {_step} done");
        _step = next;
        _reaction.Forget();
        _waited.Reset();
        return [];
    }
}
