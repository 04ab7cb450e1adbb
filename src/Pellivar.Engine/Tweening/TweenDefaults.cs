namespace Pellivar.Engine.Tweening;

/// <summary>One engine's settings for tweens that are given none, behind <see cref="Tweens"/>.</summary>
internal sealed class TweenDefaults
{
    public Ease Ease { get; set; } = Ease.OutQuad;
}
