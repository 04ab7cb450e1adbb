using System.Numerics;
using Pellivar.Engine.Mathematics;
using static CrossPromotion.Animation.TweenerController;

namespace CrossPromotion.Animation;

/// <summary>One step of a <see cref="TweenerInspector"/> timeline, with the values its animation needs.</summary>
public sealed class AnimationStep
{
    public string stepName = "步骤";
    public TweenerInspector.AnimationType animationType = TweenerInspector.AnimationType.ScaleIn;
    public TweenerInspector.StepPlayMode playMode = TweenerInspector.StepPlayMode.Append;
    public float duration = 0.5f;

    /// <summary>Seconds from the start of the timeline; read only by <see cref="TweenerInspector.StepPlayMode.Insert"/>.</summary>
    public float delay;

    public EaseType easeType = EaseType.EaseInOut;
    public Vector3 targetScale = Vector3.One;
    public Vector3 targetPosition;
    public Vector3 targetRotation;
    public float targetAlpha = 1f;
    public Color targetColor = Color.White;
    public AnimationDirection moveDirection = AnimationDirection.Down;

    /// <summary>0 or less: far enough to start off screen.</summary>
    public float moveDistance;

    public float punchStrength = 0.3f;

    /// <summary>Brings edited values into the ranges the player accepts.</summary>
    internal void Clamp()
    {
        punchStrength = Math.Clamp(punchStrength, 0.1f, 2f);
        duration = Math.Clamp(duration, 0.1f, 5f);
        delay = Math.Clamp(delay, 0f, 3f);
        targetAlpha = Math.Clamp(targetAlpha, 0f, 1f);
    }
}
