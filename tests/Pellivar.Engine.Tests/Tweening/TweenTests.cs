/*
 * Exercises single tweens from creation to their end: timing, loops, callbacks, control by target,
 * and the punch and rotation variants. A tween starts playing by itself once created, so a test
 * sets it up, steps frames and compares the driven value with elapsed time over duration. Tweens
 * is a static entry point, and its Kill, Pause and Play find tweens by their target object. Tests
 * of swinging motion use frames of a sixtieth of a second, since quarter-second steps would miss
 * the peaks.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Timing;
using Pellivar.Engine.Tweening;

namespace Pellivar.Engine.Tests.Tweening;

public class TweenTests : TweenTest
{
    /// <summary>
    /// The box is both the driven value and the target, which is what lets Tweens.Kill(box) or
    /// Tweens.Pause(box) find this tween.
    /// </summary>
    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear).SetTarget(box);

    [Fact]
    public void A_tween_plays_by_itself_and_completes_once_on_its_end_value()
    {
        var box = new Box();
        var completions = 0;
        var tween = Linear(box, 0.3f, 2f).OnComplete(() => completions++);

        Frames(4, Quarter);
        Assert.Equal(0.15f, box.Value, 5);
        Assert.True(tween.isActive);

        // These frames run one second past the end, so a second completion would be counted. The
        // comparison below has no tolerance: the last step must write the end value itself.
        Frames(8, Quarter);
        Assert.Equal(0.3f, box.Value);
        Assert.Equal(1, completions);
        Assert.False(tween.isActive);
        Assert.True(tween.isComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        var box = new Box();
        var started = 0;
        Linear(box, 10f, 1f).SetDelay(0.5f).OnStart(() => started++);

        Frames(1, Quarter);
        Assert.Equal(0, started);
        box.Value = 4f; // changed during the delay: the tween starts from here
        // The delay ends exactly on this frame, at 0.5 seconds. The tween starts with no time
        // elapsed and reads 4 as its start, so half a second later it stands at 4 + 6 * 0.5 = 7.
        Frames(1, Quarter);
        Assert.Equal(1, started);
        Assert.Equal(4f, box.Value);

        Frames(2, Quarter);
        Assert.Equal(7f, box.Value, 5);
        Frames(2, Quarter);
        Assert.Equal(10f, box.Value);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 1f)]
    [InlineData(LoopType.BackAndForth, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 2f)]
    public void Loops_of_each_kind(LoopType type, float afterOneAndAHalf, float final)
    {
        var box = new Box();
        var completions = 0;
        Linear(box, 1f, 1f).SetLoops(2, type).OnComplete(() => completions++);

        // Six frames are one and a half loops. Restart and BackAndForth both stand at 0.5 there,
        // so only the final value tells them apart. OnComplete counts the whole run, not each
        // loop.
        Frames(6, Quarter);
        Assert.Equal(afterOneAndAHalf, box.Value, 5);
        Frames(2, Quarter);
        Assert.Equal(final, box.Value, 5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Zero_loops_play_the_tween_once()
    {
        var box = new Box();
        var tween = Linear(box, 1f, 1f).SetLoops(0, LoopType.BackAndForth);

        Frames(4, Quarter);

        // A loop count of 0 is turned into 1 instead of being refused or read as endless.
        Assert.Equal(1, tween.loops);
        Assert.Equal(1f, box.Value);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void An_endless_tween_keeps_looping_and_completing_it_ends_its_current_loop()
    {
        var box = new Box();
        var tween = Linear(box, 1f, 1f).SetLoops(-1, LoopType.BackAndForth);

        Frames(37, Quarter);
        Assert.True(tween.isActive);
        Assert.Equal(0.75f, box.Value, 5); // 9.25 s: an odd loop is on its way back

        // There is no last loop to jump to, so completing finishes the one under way. That is the
        // tenth, which runs from 1 back to 0, so the box lands on 0.
        tween.Complete();
        Assert.False(tween.isActive);
        Assert.Equal(0f, box.Value, 5);
    }

    [Fact]
    public void Kill_with_complete_lands_on_the_end_and_kill_without_leaves_the_value_where_it_is()
    {
        var completed = new Box();
        var stopped = new Box();
        var callbacks = new List<string>();
        Linear(completed, 1f, 1f).OnComplete(() => callbacks.Add("complete A")).OnKill(() => callbacks.Add("kill A"));
        Linear(stopped, 1f, 1f).OnComplete(() => callbacks.Add("complete B")).OnKill(() => callbacks.Add("kill B"));
        Frames(1, Quarter);

        Assert.Equal(1, Tweens.Kill(completed, complete: true));
        Assert.Equal(1, Tweens.Kill(stopped));
        Frames(4, Quarter);

        Assert.Equal(1f, completed.Value);
        Assert.Equal(0.25f, stopped.Value, 5);
        // Completing runs OnComplete before OnKill, while a plain kill runs OnKill alone.
        Assert.Equal(["complete A", "kill A", "kill B"], callbacks);
        Assert.Equal(0, Tweens.Kill(stopped));
    }

    [Fact]
    public void Pause_and_play_act_on_every_tween_of_one_target_only()
    {
        var paused = new Box();
        var other = new Box();
        Linear(paused, 1f, 1f);
        // A second tween on the same target that writes nothing, so Pause has two to find without
        // disturbing the box.
        Tweens.To(() => paused.Value * 0, _ => { }, 1f, 1f).SetTarget(paused);
        Linear(other, 1f, 1f);
        Frames(1, Quarter);

        Assert.Equal(2, Tweens.Pause(paused));
        Frames(2, Quarter);
        Assert.Equal(0.25f, paused.Value, 5);
        Assert.Equal(0.75f, other.Value, 5);
        // A paused tween still counts as tweening its target.
        Assert.True(Tweens.IsTweening(paused));

        Tweens.Play(paused);
        Frames(1, Quarter);
        // Play goes on from 0.25, and the time spent paused is not made up.
        Assert.Equal(0.5f, paused.Value, 5);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones()
    {
        var game = new Box();
        var real = new Box();
        Linear(game, 1f, 1f);
        Linear(real, 1f, 1f).SetUnscaled();

        Time.timeScale = 0f;
        Frames(2, Quarter);
        // Frames still pass while game time stands still, and only the unscaled tween counts them.
        Assert.Equal(0f, game.Value);
        Assert.Equal(0.5f, real.Value, 5);

        Time.timeScale = 1f;
        Frames(1, Quarter);
        Assert.Equal(0.25f, game.Value, 5);
    }

    [Fact]
    public void A_tween_whose_target_object_is_destroyed_stops_quietly()
    {
        var go = new GameObject("Doomed");
        var completed = false;
        var tween = go.transform.TweenLocalMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        Frames(1, Quarter);

        // Destroying the object ends the tween without OnComplete, as the end was never reached,
        // and without a warning in the log.
        EngineObject.Destroy(go);
        Frames(8, Quarter);

        Assert.False(tween.isActive);
        Assert.False(completed);
        Assert.DoesNotContain(LogLines.Lines, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_tween_that_throws_is_logged_and_stopped_while_the_others_go_on()
    {
        var good = new Box();
        // The setter fails when the tween writes its value. The exception must be caught for this
        // tween alone, so that the other one still reaches 1 in the same frames.
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        Linear(good, 1f, 1f);

        Frames(4, Quarter);

        Assert.False(bad.isActive);
        Assert.Equal(1f, good.Value);
        Assert.Contains(LogLines.Lines, e => e.Level == LogLevel.Error && e.Message.Contains("broken setter"));
    }

    [Fact]
    public void Scale_from_zero_to_a_template_scale_and_a_punch_that_swings_and_returns()
    {
        var go = new GameObject("Pop");
        go.transform.localScale = Vector3.Zero;
        go.transform.TweenScale(new Vector3(2, 2, 2), 0.5f);
        Frames(3, Quarter);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);

        var seen = new List<float>();
        // The punch is an offset about the current scale of 2, so the swing peaks towards 2.5 and,
        // with full elasticity, also goes below 2.
        go.transform.TweenPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 1f, vibrato: 4, elasticity: 1f)
            .OnUpdate(() => seen.Add(go.transform.localScale.X));
        Frames(70, 1f / 60f);

        Assert.True(seen.Max() > 2.3f, "swings out towards the punch");
        Assert.True(seen.Min() < 1.9f, "swings back past the start");
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    [Fact]
    public void A_punch_without_elasticity_never_crosses_its_start()
    {
        var box = new Box { Value = 1f };
        var seen = new List<float>();
        Tweens.Punch(() => new Vector3(box.Value, 0, 0), v => box.Value = v.X, new Vector3(1, 0, 0), 1f, vibrato: 6, elasticity: 0f)
            .OnUpdate(() => seen.Add(box.Value));
        Frames(70, 1f / 60f);

        // With an elasticity of 0 the swing stays on the side of the punch. The margin of 1e-5
        // only absorbs float rounding.
        Assert.All(seen, v => Assert.True(v >= 1f - 1e-5f));
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void A_rotation_punch_swings_about_the_rotation_it_starts_from()
    {
        var go = new GameObject("Needle");
        var turned = Rotation.Euler(0, 90, 0);
        go.transform.localRotation = turned;
        var largest = 0f;
        // Measuring against the turned rotation shows that the punch adds to it. A punch from no
        // rotation would give angles near 90 degrees, far outside the range below.
        go.transform.TweenPunchRotation(new Vector3(0, 0, 30), 0.5f)
            .OnStart(() => { })
            .OnUpdate(() => largest = MathF.Max(largest, Angle(go.transform.localRotation, turned)));

        Frames(40, 1f / 60f);

        Assert.InRange(largest, 20f, 31f);
        Assert.True(Angle(go.transform.localRotation, turned) < 0.01f);
    }

    /// <summary>
    /// The dot product is the cosine of half the angle. Abs is needed because q and -q are the same
    /// rotation, and Clamp because rounding just above 1 would make Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Mathf.Rad2Deg;

    [Fact]
    public void A_rotation_takes_the_short_way()
    {
        var go = new GameObject("Dial");
        go.transform.TweenLocalRotate(new Vector3(0, 0, 350), 1f).SetEase(Ease.Linear);
        Frames(2, Quarter);

        // 350 degrees is the same as -10, so halfway is -5. The Euler angle may read 355, which
        // DeltaAngle folds back to -5.
        Assert.Equal(-5f, Mathf.DeltaAngle(0f, go.transform.localEulerAngles.Z), 2);
        Frames(2, Quarter);
        Assert.Equal(-10f, Mathf.DeltaAngle(0f, go.transform.localEulerAngles.Z), 2);
    }

    /// <summary>
    /// Refused are a negative duration, loop counts below -1 and a negative delay; -1 itself means
    /// endless. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1, 0f)]
    [InlineData(1f, -3, 0f)]
    [InlineData(1f, -2, 0f)]
    [InlineData(1f, 1, -1f)]
    public void Bad_settings_are_refused_with_a_clear_error(float duration, int loops, float delay)
    {
        var box = new Box();
        Assert.ThrowsAny<ArgumentException>(() => Linear(box, 1f, duration).SetLoops(loops).SetDelay(delay));
    }
}
