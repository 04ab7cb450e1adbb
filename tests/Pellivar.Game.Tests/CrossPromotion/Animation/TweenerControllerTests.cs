/*
 * Checks the static tween helpers by starting an animation, stepping quarter-second frames and
 * comparing scale, position or alpha with exact expected values. Start values are read straight
 * after the call, before a frame runs, because the entering animations jump to their start at
 * once. End values are read once the duration has passed or the tweens have been killed. Callback
 * counters show that completion is reported once.
 */
using System.Numerics;
using CrossPromotion.Animation;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;
using static CrossPromotion.Animation.TweenerController;

namespace Pellivar.Game.Tests.CrossPromotion.Animation;

public class TweenerControllerTests : AnimationTest
{
    /// <summary>
    /// Several types share a curve: EaseInOut and Quad both give InOutQuad, which is also the
    /// answer for values outside the enum. Bounce, Back and Elastic select the Out form.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, Ease.Linear)]
    [InlineData(EaseType.EaseInOut, Ease.InOutQuad)]
    [InlineData(EaseType.EaseIn, Ease.InQuad)]
    [InlineData(EaseType.EaseOut, Ease.OutQuad)]
    [InlineData(EaseType.Bounce, Ease.OutBounce)]
    [InlineData(EaseType.Back, Ease.OutBack)]
    [InlineData(EaseType.Elastic, Ease.OutElastic)]
    [InlineData(EaseType.Quad, Ease.InOutQuad)]
    [InlineData(EaseType.Cubic, Ease.InOutCubic)]
    [InlineData(EaseType.Quart, Ease.InOutQuart)]
    [InlineData(EaseType.Quint, Ease.InOutQuint)]
    [InlineData(EaseType.Sine, Ease.InOutSine)]
    [InlineData(EaseType.Expo, Ease.InOutExpo)]
    [InlineData(EaseType.Circ, Ease.InOutCirc)]
    [InlineData((EaseType)42, Ease.InOutQuad)]
    [InlineData((EaseType)(-1), Ease.InOutQuad)]
    public void Every_ease_type_selects_its_curve_of_the_library(EaseType type, Ease expected)
    {
        Assert.Equal(expected, ToEase(type));
        var box = new GameObject("Box");
        // Reads the curve from a real tween as well, so the mapping is also checked where it is
        // applied.
        Assert.Equal(expected, ScaleTo(box.transform, Vector3.One * 2, 1f, type).ease);
    }

    [Fact]
    public void Scale_in_grows_from_nothing_to_the_scale_the_object_had()
    {
        var box = new GameObject("Box");
        // A scale other than one shows that the animation returns to the scale it found and not to
        // a fixed unit scale.
        box.transform.localScale = new Vector3(2);
        var done = 0;
        ScaleIn(box.transform, 0.5f, onComplete: () => done++);
        Assert.Equal(Vector3.Zero, box.transform.localScale);
        Seconds(0.5f);
        Assert.Equal(new Vector3(2), box.transform.localScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Move_in_from_the_left_starts_the_distance_away_and_ends_where_it_was()
    {
        var box = new GameObject("Box");
        box.transform.localPosition = new Vector3(10, 20, 0);
        // The start is 10 - 100 = -90 on X, with Y untouched. No duration is given; the default is
        // over within the half second stepped below.
        MoveInFrom(box.transform, AnimationDirection.Left, 100f);
        Assert.Equal(new Vector3(-90, 20, 0), box.transform.localPosition);
        Seconds(0.5f);
        Assert.Equal(new Vector3(10, 20, 0), box.transform.localPosition);
    }

    [Fact]
    public void Animate_in_enters_from_below_by_the_larger_canvas_side_and_ends_whole()
    {
        var element = Element(CanvasRoot());
        element.AddComponent<Image>();
        element.SetActive(true);
        // Set before the call, because the position found at that moment is where the animation
        // ends.
        element.transform.localPosition = new Vector3(30, 40, 0);
        AnimateIn(element, AnimationDirection.Down, 0.5f);
        // The canvas is 1080 x 1920, so the distance is 1920 and Y starts at 40 - 1920 = -1880.
        // The image is made transparent in the same call.
        Assert.Equal(new Vector3(30, 40 - 1920, 0), element.transform.localPosition);
        Assert.Equal(0f, element.GetComponent<Image>()!.color.A);
        Seconds(0.5f);
        Assert.Equal(Vector3.One, element.transform.localScale);
        Assert.Equal(1f, element.GetComponent<Image>()!.color.A);
        var position = element.transform.localPosition;
        Assert.Equal(30f, position.X, 3);
        Assert.Equal(40f, position.Y, 3);
    }

    [Fact]
    public void Fade_in_on_a_bare_object_adds_a_canvas_group_and_fades_it_in()
    {
        var box = new GameObject("Box");
        FadeIn(box, 0.5f);
        var group = box.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        // The added group is already at zero before the first frame, so the object does not flash
        // at full opacity.
        Assert.Equal(0f, group.alpha);
        Seconds(0.5f);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Colour_without_an_image_gives_no_tween_and_warns()
    {
        var box = new GameObject("Lonely");
        // Without anything to colour, the helper returns null instead of throwing, so callers must
        // be ready for a missing tween.
        Assert.Null(ColorTo(box, Color.Red));
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message == "No Image or SpriteRenderer found on Lonely");
    }

    [Fact]
    public void Killing_with_completion_ends_fade_and_scale_at_once_on_their_end_values()
    {
        var element = Element(CanvasRoot());
        element.AddComponent<Image>();
        element.SetActive(true);
        FadeOut(element, 2f);
        ScaleTo(element.transform, new Vector3(3), 2f);
        // Only a quarter second of the two-second tweens has run, so the end values checked below
        // can come only from the completing kill.
        Seconds(Quarter);
        KillTweens(element, complete: true);
        Assert.Equal(0f, element.GetComponent<Image>()!.color.A);
        Assert.Equal(new Vector3(3), element.transform.localScale);
        // The scale tween is tied to the transform and the fade to the Image; killing by object
        // has to clear both targets.
        Assert.False(Tweens.IsTweening(element.transform));
        Assert.False(Tweens.IsTweening(element.GetComponent<Image>()!));
    }

    [Fact]
    public void Bounce_in_grows_then_punches_and_ends_on_the_original_scale()
    {
        var box = new GameObject("Box");
        var done = 0;
        BounceIn(box, 1f, () => done++);
        Assert.Equal(Vector3.Zero, box.transform.localScale);
        // Halfway through, the object must have grown from zero; the exact scale is left open
        // because it depends on the curve and the punch.
        Seconds(0.5f);
        Assert.NotEqual(Vector3.Zero, box.transform.localScale);
        Seconds(0.5f);
        Assert.Equal(Vector3.One, box.transform.localScale);
        // The growth and the punch are two stages of one animation, so the callback must come
        // once, after the second.
        Assert.Equal(1, done);
    }
}
