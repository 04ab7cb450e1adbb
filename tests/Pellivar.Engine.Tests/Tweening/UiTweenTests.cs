/*
 * Checks the tween shortcuts for UI components: fill amount, alpha, colour and anchored position.
 * Each test builds real components, starts tweens on them and steps quarter-second frames, with
 * linear easing wherever a midway value is compared. The component itself serves as the tween's
 * target.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tests.Tweening;

public class UiTweenTests : TweenTest
{
    [Fact]
    public void A_gauge_fills_linearly_to_its_mark()
    {
        var image = new GameObject("Gauge", rect: true).AddComponent<Image>();
        image.fillAmount = 1f;
        image.TweenFillAmount(0.3f, 2f).SetEase(Ease.Linear);

        Frames(4, Quarter);
        // One of two seconds has passed: 1 - 0.7 * 0.5 = 0.65.
        Assert.Equal(0.65f, image.fillAmount, 5);
        Frames(4, Quarter);
        Assert.Equal(0.3f, image.fillAmount, 5);
    }

    [Fact]
    public void Fades_move_only_the_alpha_of_images_texts_and_canvas_groups()
    {
        var go = new GameObject("Panel", rect: true);
        var group = go.AddComponent<CanvasGroup>();
        var label = new GameObject("Label", rect: true).AddComponent<Text>();
        label.color = new Color(1f, 0.5f, 0.25f, 0f);
        group.alpha = 1f;

        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        label.TweenFade(1f, 1f).SetEase(Ease.Linear);
        Frames(2, Quarter);
        Assert.Equal(0.5f, group.alpha, 5);
        // Alpha has gone halfway from 0 to 1 while red, green and blue keep their values.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), label.color);

        Assert.Equal(1, Tweens.Kill(group, complete: true));
        Assert.Equal(0f, group.alpha);
        Assert.True(Tweens.IsTweening(label));
    }

    [Fact]
    public void Colours_and_anchored_positions_reach_their_end_values()
    {
        var image = new GameObject("Icon", rect: true).AddComponent<Image>();
        image.TweenColor(Color.Red, 0.5f);
        image.rectTransform.TweenAnchorPos(new Vector2(100, -50), 0.5f).SetEase(Ease.OutBack);

        // The frames pass the end at 0.5 seconds, so even OutBack, which overshoots on its way,
        // must have landed exactly.
        Frames(3, Quarter);

        Assert.Equal(Color.Red, image.color);
        Assert.Equal(new Vector2(100, -50), image.rectTransform.anchoredPosition);
    }
}
