/*
 * Steps the small timer classes by hand with fixed time steps and checks their values and flags
 * after each update. No engine frames are involved: a timer moves only when OnUpdate is called.
 * The press timers also take the current held state and derive one-update down and up flags from
 * its changes.
 */
using Pellivar.Game.Common;

namespace Pellivar.Game.Tests.Common;

public class TimerTests
{
    [Fact]
    public void A_countdown_stops_at_its_duration_and_then_ignores_updates()
    {
        // The third step would reach 1.2 but is held at 1 and finishes the timer; the fourth
        // changes nothing.
        var timer = new MyTimer(1f);
        var seen = new List<(float Timer, bool Finished)>();
        foreach (var dt in new[] { 0.4f, 0.4f, 0.4f, 0.4f })
        {
            timer.OnUpdate(dt);
            seen.Add((timer.timer, timer.IsFinish));
        }

        Assert.Equal([(0.4f, false), (0.8f, false), (1f, true), (1f, true)], seen);
        Assert.Equal(1f, timer.GetRatioComplete);
        Assert.Equal(0f, timer.GetRatioRemaining);
    }

    [Fact]
    public void A_countdown_never_drops_below_zero_and_restarts_from_zero()
    {
        var timer = new MyTimer(1f);
        timer.OnUpdate(0.3f);
        // 0.3 - 0.5 would give -0.2, so the value is held at zero.
        timer.OnUpdate(-0.5f);
        Assert.Equal(0f, timer.timer);

        timer.OnUpdate(0.5f);
        // Forcing the finish sets only the flag; the elapsed time stays at 0.5 until ReStart
        // clears both.
        timer.SetFinish();
        Assert.True(timer.IsFinish);
        Assert.Equal(0.5f, timer.timer);
        timer.ReStart();
        Assert.Equal((0f, false), (timer.timer, timer.IsFinish));
    }

    [Fact]
    public void Edge_flags_are_true_for_one_update_after_a_change()
    {
        // The state before the first update counts as released, so starting with true already
        // gives a down edge.
        var edges = new SignedTimer();
        var seen = new List<(bool Down, bool Up)>();
        foreach (var state in new[] { true, true, false, false, true })
        {
            edges.OnUpdate(state);
            seen.Add((edges.IsPressDown, edges.IsPressUp));
        }

        Assert.Equal([(true, false), (false, false), (false, true), (false, false), (true, false)], seen);
    }

    [Fact]
    public void A_long_press_finishes_only_after_an_unbroken_hold()
    {
        var press = new LongPressTimer(0.5f);
        var finishedAt = new List<int>();
        var downs = new List<int>();
        var ups = new List<int>();
        // Held 0.3 s, released for a frame, held 0.6 s, released: frames of 0.1 s.
        bool[] held = [true, true, true, false, true, true, true, true, true, true, false];
        // The first hold lasts 0.3 s and is lost at frame 3. The second starts at frame 4 and its
        // fifth step, frame 8, makes 0.5 s; finishing one frame later is accepted too. The release
        // at frame 10 gives the only up edge.
        for (var frame = 0; frame < held.Length; frame++)
        {
            press.OnUpdate(0.1f, held[frame]);
            if (press.IsFinish) finishedAt.Add(frame);
            if (press.IsPressDown) downs.Add(frame);
            if (press.IsPressUp) ups.Add(frame);
        }

        Assert.NotEmpty(finishedAt);
        Assert.All(finishedAt, f => Assert.InRange(f, 8, 9));
        Assert.Single(downs);
        Assert.Equal([10], ups);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.4f, false)]
    public void Clicks_must_come_within_the_allowed_gap(float gap, bool finishes)
    {
        var clicks = new ManyClickTimer(2, 0.3f);
        var downs = 0;
        var finished = false;
        // Five clicks, each `gap` seconds after the one before, in frames of 0.05 s.
        var framesPerGap = (int)MathF.Round(gap / 0.05f);
        // A gap of 0.2 s is four frames, so clicks fall on frames 0, 4, 8, 12 and 16 and each
        // comes within the allowed 0.3 s. A gap of 0.4 s is eight frames, and the count never
        // completes.
        for (var frame = 0; frame <= framesPerGap * 4; frame++)
        {
            clicks.OnUpdate(0.05f, frame % framesPerGap == 0);
            finished |= clicks.IsFinish;
            if (clicks.IsPressDown) downs++;
        }

        Assert.Equal(finishes, finished);
        // Further clicks in time keep the timer finished, so there is one down edge and not one
        // for each click.
        Assert.Equal(finishes ? 1 : 0, downs);
    }

    [Fact]
    public void A_finished_click_count_runs_out_after_the_gap_and_can_be_forced()
    {
        var clicks = new ManyClickTimer(2, 0.3f);
        clicks.OnUpdate(0.1f, true);
        clicks.OnUpdate(0.1f, true);
        Assert.True(clicks.IsFinish);

        // Four idle updates make 0.4 s, past the 0.3 s gap. The up edge lasts one update, so
        // seeing it after the loop means the count ran out on the last one.
        for (var i = 0; i < 4; i++) clicks.OnUpdate(0.1f, false);
        Assert.False(clicks.IsFinish);
        Assert.True(clicks.IsPressUp);

        clicks.SetFinish();
        Assert.True(clicks.IsFinish);
        clicks.DurationTime = 1f;
        Assert.Equal(1f, clicks.DurationTime);
    }

    [Fact]
    public void A_ping_pong_value_runs_up_to_its_duration_and_back()
    {
        var timer = new PingPongTimer(2f);
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            timer.OnUpdate(0.5f);
            seen.Add(timer.timer);
        }

        // Four steps of 0.5 reach the duration and four more lead back to zero; neither end value
        // is repeated at the turn.
        Assert.Equal([0.5f, 1f, 1.5f, 2f, 1.5f, 1f, 0.5f, 0f, 0.5f, 1f], seen);
    }
}
