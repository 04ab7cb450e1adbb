/*
 * Checks the component that plays configured animations on its own object, either a single one or
 * a sequence of steps. Player builds an inactive element and applies the settings; activating it
 * then triggers the automatic play, unless that mode is None. The tests step quarter-second frames
 * and read the transform, the image, IsPlaying and the logged start and end lines. Because
 * activation starts playback, settings and starting positions have to be in place before it.
 */
using System.Numerics;
using CrossPromotion.Animation;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;
using static CrossPromotion.Animation.TweenerInspector;

namespace Pellivar.Game.Tests.CrossPromotion.Animation;

public class TweenerInspectorTests : AnimationTest
{
    /// <summary>
    /// Returns the element still inactive, so setUp and the test can change settings and position
    /// before anything plays. The caller must activate it.
    /// </summary>
    private static (GameObject Element, TweenerInspector Player) Player(Action<TweenerInspector>? setUp = null)
    {
        var element = Element(CanvasRoot());
        element.AddComponent<Image>();
        var player = element.AddComponent<TweenerInspector>();
        setUp?.Invoke(player);
        return (element, player);
    }

    [Fact]
    public void By_default_each_enable_plays_a_half_second_scale_in_and_logs_its_start_and_end()
    {
        var (element, player) = Player();
        element.SetActive(true);
        Assert.True(player.IsPlaying);
        Assert.Equal(Vector3.Zero, element.transform.localScale);
        Seconds(Quarter);
        // A quarter second is half of the default duration, and the default curve is at half its
        // value there.
        Assert.Equal(0.5f, element.transform.localScale.X, 4);
        Seconds(Quarter);
        Assert.Equal(Vector3.One, element.transform.localScale);
        Assert.False(player.IsPlaying);
        // The prefix keeps only the animation lines, so other information lines do not disturb the
        // comparison.
        Assert.Equal(["动画开始: ScaleIn", "动画完成: ScaleIn"], LogLines.Messages(LogLevel.Info).Where(m => m.StartsWith("动画")));

        element.SetActive(false);
        // Switching the object off and on starts the animation again; it does not play only the
        // first time.
        element.SetActive(true);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Steps_are_placed_by_append_join_and_insert()
    {
        // The scale step runs from 0 to 1 s and the joined fade runs beside it. The inserted
        // rotation takes its delay as a position on the timeline and runs from 2 to 3 s, leaving a
        // gap of one second.
        var (element, _) = Player(p =>
        {
            p.useSequence = true;
            p.animationSteps =
            [
                new AnimationStep { animationType = AnimationType.ScaleTo, targetScale = new Vector3(3), duration = 1f, easeType = TweenerController.EaseType.Linear },
                new AnimationStep { animationType = AnimationType.FadeTo, targetAlpha = 0f, duration = 1f, playMode = StepPlayMode.Join, easeType = TweenerController.EaseType.Linear },
                new AnimationStep { animationType = AnimationType.RotateTo, targetRotation = new Vector3(0, 0, 90), duration = 1f, playMode = StepPlayMode.Insert, delay = 2f, easeType = TweenerController.EaseType.Linear },
            ];
        });
        element.SetActive(true);
        var image = element.GetComponent<Image>()!;
        Seconds(0.5f);
        // At 0.5 s the scale from 1 to 3 is at 2 and the alpha at 0.5.
        Assert.Equal(2f, element.transform.localScale.X, 3);
        Assert.Equal(0.5f, image.color.A, 3);
        Seconds(1.5f);
        Assert.Equal(new Vector3(3), element.transform.localScale);
        // At 2 s the rotation is only about to start; half a second later it is halfway, at 45
        // degrees.
        Assert.Equal(0f, element.transform.localEulerAngles.Z, 2);
        Seconds(0.5f);
        Assert.Equal(45f, element.transform.localEulerAngles.Z, 2);
        Seconds(0.5f);
        Assert.Contains("动画完成: 序列动画", LogLines.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_sequence_without_steps_plays_the_single_animation_under_the_sequence_name()
    {
        // With no steps listed, automatic play falls back to the default scale-in, but both log
        // lines carry the sequence name.
        var (element, _) = Player(p => p.useSequence = true);
        element.SetActive(true);
        Seconds(0.5f);
        Assert.Equal(["动画开始: 序列动画", "动画完成: 序列动画"], LogLines.Messages(LogLevel.Info).Where(m => m.StartsWith("动画")));
        Assert.Equal(Vector3.One, element.transform.localScale);
    }

    /// <summary>
    /// The plain distance is the larger canvas side, 1920. With anchors considered it is 1.2 times
    /// that, 2304, so X starts at 50 - 2304 = -2254.
    /// </summary>
    [Theory]
    [InlineData(true, 2304f)]
    [InlineData(false, 1920f)]
    public void Move_in_from_the_left_starts_off_canvas_by_the_automatic_distance(bool anchored, float expected)
    {
        var (element, _) = Player(p =>
        {
            p.animationType = AnimationType.MoveInFromLeft;
            p.considerRectTransformAnchors = anchored;
        });
        ((RectTransform)element.transform).anchoredPosition = new Vector2(50, 60);
        // The anchored position was set before this activation, so (50, 60) is where the move must
        // end.
        element.SetActive(true);
        var rect = (RectTransform)element.transform;
        Assert.Equal(50f - expected, rect.anchoredPosition.X, 2);
        Assert.Equal(60f, rect.anchoredPosition.Y, 2);
        Seconds(0.5f);
        Assert.Equal(50f, rect.anchoredPosition.X, 2);
    }

    [Fact]
    public void Edited_settings_are_brought_into_range()
    {
        // Each value lies outside its range and is pulled to the nearest limit on activation:
        // duration 10 becomes 5, delay -1 becomes 0 and loop count -5 becomes -1. Steps have
        // limits of their own, such as 3 for the delay and 2 for the punch strength.
        var (element, player) = Player(p =>
        {
            p.duration = 10f;
            p.delay = -1f;
            p.loopCount = -5;
            p.punchStrength = 0f;
            p.targetAlpha = 2f;
            p.animationSteps = [new AnimationStep { duration = 0f, delay = 7f, punchStrength = 3f, targetAlpha = -1f }];
        });
        element.SetActive(true);
        Assert.Equal((5f, 0f, -1, 0.1f, 1f), (player.duration, player.delay, player.loopCount, player.punchStrength, player.targetAlpha));
        var step = player.animationSteps[0];
        Assert.Equal((0.1f, 3f, 2f, 0f), (step.duration, step.delay, step.punchStrength, step.targetAlpha));

        // A positive loop count is already in range and must pass through unchanged.
        player.loopCount = 3;
        player.OnValidate();
        Assert.Equal(3, player.loopCount);
    }

    [Fact]
    public void Steps_are_added_numbered_and_removed_only_in_range()
    {
        // Automatic play is off, so any playing at the end could come only from editing the steps.
        var (element, player) = Player(p => p.autoPlayMode = AutoPlayMode.None);
        element.SetActive(true);
        player.AddAnimationStep(AnimationType.FadeIn);
        player.AddAnimationStep(AnimationType.BounceIn, 1f);
        player.AddAnimationStep(AnimationType.ColorTo);
        Assert.Equal(["步骤 1", "步骤 2", "步骤 3"], player.animationSteps.Select(s => s.stepName));
        Assert.Equal(1f, player.animationSteps[1].duration);
        // With three steps, index 3 is one past the end; it and -1 are ignored without a throw.
        player.RemoveAnimationStep(3);
        player.RemoveAnimationStep(-1);
        Assert.Equal(3, player.animationSteps.Count);
        // Removing the first step moves the others up, so BounceIn takes index 0.
        player.RemoveAnimationStep(0);
        Assert.Equal(AnimationType.BounceIn, player.animationSteps[0].animationType);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Reset_after_half_a_move_puts_the_object_back_where_it_was_created()
    {
        var (element, player) = Player(p =>
        {
            p.animationType = AnimationType.MoveTo;
            p.considerRectTransformAnchors = false;
            p.targetPosition = new Vector3(400, 0, 0);
            p.duration = 1f;
        });
        // Placed before activation, so this is the position the reset has to restore.
        element.transform.localPosition = new Vector3(10, 20, 0);
        element.SetActive(true);
        Seconds(0.5f);
        Assert.NotEqual(10f, element.transform.localPosition.X);
        player.ResetToOriginal();
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(10, 20, 0), element.transform.localPosition);
        // Stepping past the rest of the move shows that the reset stopped the tween; one still
        // running would carry the object off again.
        Seconds(1f);
        Assert.Equal(new Vector3(10, 20, 0), element.transform.localPosition);
    }

    [Fact]
    public void An_empty_timeline_played_directly_warns_and_plays_nothing()
    {
        var (element, player) = Player(p => p.autoPlayMode = AutoPlayMode.None);
        element.SetActive(true);
        // Unlike automatic play, a direct call does not fall back to the single animation when
        // there are no steps.
        player.PlaySequence();
        Assert.False(player.IsPlaying);
        Assert.Contains("动画序列为空！", LogLines.Messages(LogLevel.Warning));
    }
}
