/*
 * Checks the popup that runs a rank from the last one shown to a better one, then takes its card
 * away and calls back. Rank 1 is the best, so climbing makes the number smaller. Each test adds a
 * popup to a new game object, starts it with Show or ShowProgress, moves it on with Frames, and
 * reads the texts from the card's children by name.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;
using Pellivar.Platform.Leaderboard;
using Pellivar.Platform.Overlay;

namespace Pellivar.Platform.Tests.Leaderboard;

public sealed class LeaderboardPopupTests : PlatformTest
{
    private readonly LeaderboardPopup _popup;

    public LeaderboardPopupTests()
    {
        Install();
        _popup = new GameObject("RankPopup").AddComponent<LeaderboardPopup>();
    }

    /// <summary>
    /// Works only while a card is up, because it looks the text up afresh on each read.
    /// </summary>
    private string ShownRank => _popup.card!.Find("Rank")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_rank_climbs_from_the_last_one_shown_then_the_card_goes_and_the_completion_runs_once()
    {
        var completions = 0;
        _popup.Show(() => completions++);
        Frames(1);
        Assert.True(_popup.isShowing);
        Assert.Equal("#2,480", ShownRank);
        // This popup has no canvas above it, so its card goes under the overlay's canvas.
        Assert.Equal(OverlayRoot.Canvas.transform, _popup.card!.parent);

        Frames(100);
        // Places gained are start minus current: going from 2,480 to 2,400 would be a climb of 80.
        var climbed = _popup.startRank - _popup.currentRank;
        Assert.InRange(climbed, _popup.minClimb, _popup.maxClimb);
        Assert.Equal("#" + _popup.currentRank.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), ShownRank);
        Frames(120);
        Assert.False(_popup.isShowing);
        Assert.Equal(1, completions);

        // The second run has to begin at the rank the first one reached, not at startRank again.
        var before = _popup.currentRank;
        _popup.Show();
        Frames(1);
        Assert.Equal("#" + before.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), ShownRank);
    }

    [Fact]
    public void A_popup_inside_a_canvas_draws_its_card_there()
    {
        var hud = new GameObject("HUD", rect: true);
        hud.AddComponent<Canvas>();
        var popup = new GameObject("Rank", rect: true);
        popup.transform.SetParent(hud.transform, false);
        var component = popup.AddComponent<LeaderboardPopup>();
        component.Show();
        Assert.Equal(popup.transform, component.card!.parent);
    }

    [Fact]
    public void The_places_climbed_follow_from_the_levels_completed()
    {
        // The index is the number of levels completed, so ranks[0] is the rank before the first
        // level.
        var ranks = Enumerable.Range(0, 400).Select(_popup.RankAfter).ToArray();
        Assert.Equal(_popup.startRank, ranks[0]);
        // Each level must gain at least one place until rank 1 is reached, and the rank then stays
        // there.
        Assert.All(ranks.Zip(ranks.Skip(1)), r => Assert.True(r.Second < r.First || r.Second == 1));
        Assert.Equal(1, ranks[^1]);
        // The first 30 climbs must come in more than ten different sizes.
        Assert.True(ranks.Zip(ranks.Skip(1)).Take(30).Select(r => r.First - r.Second).Distinct().Count() > 10, "every level climbs the same");

        _popup.ShowProgress(6);
        Frames(100);
        // The climb for level 6 is counted from the rank after five levels, although this popup
        // has shown nothing before and would otherwise start at ranks[0].
        Assert.Equal($"+{ranks[5] - ranks[6]} places", _popup.card!.Find("Climb")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(ranks[6], _popup.currentRank);
    }
}
