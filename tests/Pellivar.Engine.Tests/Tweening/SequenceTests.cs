/*
 * Exercises sequences, which lay tweens, gaps and callbacks out on one shared timeline. Each
 * playing test builds a sequence, steps it with Frames and then compares recorded start times or
 * the values the tweens have written. A sequence plays without an explicit start call, so it has
 * to be fully built before the first frame; the last test shows that later changes are refused.
 * Expected numbers are frame counts times a quarter second.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Engine.Tweening;

namespace Pellivar.Engine.Tests.Tweening;

public class SequenceTests : TweenTest
{
    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>A tween that records the game time at which it starts.</summary>
    private static Tween Marker(Dictionary<string, float> starts, string name, float duration) =>
        Tweens.To(() => 0f, _ => { }, 1f, duration).OnStart(() => starts[name] = Time.time);

    [Fact]
    public void Append_join_and_insert_place_items_on_the_timeline()
    {
        var starts = new Dictionary<string, float>();
        // The items run from 0 to 1, 0 to 0.5, 1 to 2, 3 to 3.5 and 3 to 3.25 seconds. Join takes
        // the start of the item placed just before it, even an inserted one, and the latest end
        // gives the duration of 3.5.
        var sequence = Tweens.Sequence()
            .Append(Marker(starts, "first", 1f))
            .Join(Marker(starts, "joined", 0.5f))
            .Append(Marker(starts, "second", 1f))
            .Insert(3f, Marker(starts, "inserted", 0.5f))
            .Join(Marker(starts, "joins the inserted", 0.25f));

        Assert.Equal(3.5f, sequence.duration);
        Frames(15, Quarter);

        // Each item starts in the frame its start time falls into.
        Assert.Equal(0.25f, starts["first"]);
        Assert.Equal(0.25f, starts["joined"]);
        Assert.Equal(1f, starts["second"]);
        Assert.Equal(3f, starts["inserted"]);
        Assert.Equal(3f, starts["joins the inserted"]);
        Assert.False(sequence.isActive);
    }

    [Fact]
    public void Intervals_and_callbacks_run_at_their_time_once()
    {
        var calls = new List<float>();
        var completed = 0;
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add(Time.time))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add(Time.time))
            .OnComplete(() => completed++);

        Frames(8, Quarter);

        // The second callback sits exactly on the end of the sequence and must still run. Eight
        // frames make 2 seconds, so a repeated call would show up as well.
        Assert.Equal([0.5f, 1f], calls);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_later_step_starts_from_where_the_earlier_one_left_the_value()
    {
        var go = new GameObject("Bouncer");
        go.transform.localScale = Vector3.Zero;
        // The scale is still 0 while the punch is appended. The punch must read its start when its
        // turn comes, at 0.5 seconds; otherwise it would swing about 0 and end there.
        Tweens.Sequence()
            .Append(go.transform.TweenScale(1f, 0.5f))
            .Append(go.transform.TweenPunchScale(new Vector3(0.1f), 0.5f));

        Frames(3, Quarter);
        Assert.NotEqual(Vector3.One, go.transform.localScale); // mid-punch, about the scale of 1
        Assert.InRange(go.transform.localScale.X, 0.9f, 1.1f);
        Frames(2, Quarter);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 0f, 1f, 2f)]
    [InlineData(LoopType.BackAndForth, 1f, 1f, 0f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 2f, 2f, 4f)]
    public void Sequences_loop_like_tweens(LoopType type, float firstMidway, float secondMidway, float firstFinal, float secondFinal)
    {
        var first = new Box();
        var second = new Box();
        Tweens.Sequence()
            .Append(Linear(first, 1f, 1f))
            .Append(Linear(second, 2f, 1f))
            .SetLoops(2, type);

        // Ten frames are 2.5 seconds, half a second into the second loop of 2 seconds. Restart has
        // the first box at 0.5 again, the way back has the second box halfway from 2 to 0, and
        // Incremental takes the first box from 1 towards 2.
        Frames(10, Quarter);
        Assert.Equal(firstMidway, first.Value, 4);
        Assert.Equal(secondMidway, second.Value, 4);
        Frames(6, Quarter);
        Assert.Equal(firstFinal, first.Value, 4);
        Assert.Equal(secondFinal, second.Value, 4);
    }

    [Fact]
    public void A_sequence_played_back_and_forth_unwinds_steps_on_one_value_in_order()
    {
        var box = new Box();
        Tweens.Sequence()
            .Append(Linear(box, 1f, 1f))
            .Append(Linear(box, 2f, 1f))
            .SetLoops(2, LoopType.BackAndForth);

        // Both steps drive one box, from 0 to 1 and then from 1 to 2. At 2.5 seconds the way back
        // stands at 1.5 on the timeline, so the second step must be undone before the first one
        // writes again.
        Frames(10, Quarter);
        Assert.Equal(1.5f, box.Value, 4);
        Frames(4, Quarter);
        Assert.Equal(0.5f, box.Value, 4);
        Frames(2, Quarter);
        Assert.Equal(0f, box.Value, 4);
    }

    [Fact]
    public void A_restarting_sequence_runs_its_callbacks_once_per_loop()
    {
        var calls = 0;
        // The callback lies at time 0, so each restart passes it again. Three loops last 3 seconds
        // and the frames cover 4, which would expose a fourth call.
        Tweens.Sequence().AppendCallback(() => calls++).AppendInterval(1f).SetLoops(3);

        Frames(16, Quarter);

        Assert.Equal(3, calls);
    }

    [Fact]
    public void Acting_on_a_target_reaches_the_sequence_that_animates_it()
    {
        var go = new GameObject("Panel");
        var completed = false;
        Tweens.Sequence()
            .Append(go.transform.TweenLocalMove(new Vector3(10, 0, 0), 1f))
            .Join(go.transform.TweenScale(3f, 1f))
            .OnComplete(() => completed = true);
        Frames(1, Quarter);

        // Both tweens inside have the transform as target, yet the count is 1, because the call
        // acts on the sequence as a whole.
        Assert.Equal(1, Tweens.Pause(go.transform));
        Frames(4, Quarter);
        Assert.False(completed);

        // Completing works on a paused sequence too: both tweens land on their end values and
        // OnComplete runs.
        Assert.Equal(1, Tweens.Kill(go.transform, complete: true));
        Assert.True(completed);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.localPosition);
        Assert.Equal(new Vector3(3f), go.transform.localScale);
    }

    [Fact]
    public void A_start_delay_and_nested_sequences_add_up()
    {
        var starts = new Dictionary<string, float>();
        var inner = Tweens.Sequence().AppendInterval(0.5f).Append(Marker(starts, "inner", 0.5f));
        var outer = Tweens.Sequence().Append(Marker(starts, "outer", 0.5f)).Append(inner).SetDelay(1f);

        // The delay is not part of the duration: 0.5 plus the inner 1 makes 1.5. The inner marker
        // starts at 1 + 0.5 + 0.5 = 2 seconds.
        Assert.Equal(1.5f, outer.duration);
        Frames(11, Quarter);

        Assert.Equal(1f, starts["outer"]);
        Assert.Equal(2f, starts["inner"]);
        Assert.False(outer.isActive);
    }

    [Fact]
    public void Only_fresh_finite_tweens_can_join_a_sequence()
    {
        var box = new Box();
        var sequence = Tweens.Sequence();
        // An endless tween has no end time, so nothing could be placed after it.
        var endless = Linear(box, 1f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => sequence.Append(endless));

        var placed = Linear(box, 1f, 1f);
        sequence.Append(placed);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(placed));

        var started = Linear(box, 1f, 1f);
        Frames(1, Quarter);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(started));
        // The frame above has started this sequence too, so the fault lies in its state and not in
        // an argument, hence the other exception type.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }
}
