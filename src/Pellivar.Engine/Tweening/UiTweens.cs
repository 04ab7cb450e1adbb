using System.Numerics;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Tweening;

/// <summary>Tweens of UI widgets; each has the animated component as its target.</summary>
public static class UiTweens
{
    public static Tweener<float> TweenFillAmount(this Image image, float endValue, float duration) =>
        Tweens.To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration).SetTarget(image);

    /// <summary>Tweens the colour of an image, a text or any other graphic, alpha included.</summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens.To(() => graphic.color, c => graphic.color = c, endValue, duration).SetTarget(graphic);

    /// <summary>Tweens only the alpha of a graphic's colour.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.To(() => graphic.color.A, a => graphic.color = graphic.color.WithAlpha(a), endAlpha, duration).SetTarget(graphic);

    public static Tweener<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rectTransform, Vector2 endValue, float duration) =>
        Tweens.To(() => rectTransform.anchoredPosition, v => rectTransform.anchoredPosition = v, endValue, duration).SetTarget(rectTransform);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rectTransform, Vector2 endValue, float duration) =>
        Tweens.To(() => rectTransform.sizeDelta, v => rectTransform.sizeDelta = v, endValue, duration).SetTarget(rectTransform);
}
