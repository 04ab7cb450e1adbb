using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;
using static CrossPromotion.Animation.TweenerController;

namespace CrossPromotion.Animation;

/// <summary>
/// Animates its object from settings alone: one animation of <see cref="TweenerController"/> or a
/// timeline of steps, with a start delay and loops, played on creation, on start or on every
/// enable. It remembers the object's pose, colour and alpha at creation so they can be restored.
/// Main thread only.
/// </summary>
public sealed partial class TweenerInspector : MonoBehaviour
{
    public enum AnimationType
    {
        ScaleIn = 0,
        ScaleOut = 1,
        ScaleTo = 2,
        ScalePunch = 3,
        FadeIn = 4,
        FadeOut = 5,
        FadeTo = 6,
        MoveInFromLeft = 7,
        MoveInFromRight = 8,
        MoveInFromUp = 9,
        MoveInFromDown = 10,
        MoveTo = 11,
        MovePunch = 12,
        RotateTo = 13,
        RotatePunch = 14,
        ColorTo = 15,
        AnimateIn = 16,
        AnimateOut = 17,
        BounceIn = 18,
    }

    /// <summary>Where a step starts on the timeline.</summary>
    public enum StepPlayMode
    {
        /// <summary>After everything placed before it.</summary>
        Append = 0,

        /// <summary>Together with the step placed just before it.</summary>
        Join = 1,

        /// <summary>At the step's own delay from the start of the timeline.</summary>
        Insert = 2,
    }

    public enum SequenceMode
    {
        Append = 0,
        Join = 1,
        Mixed = 2,
    }

    public enum AutoPlayMode
    {
        None = 0,
        OnStart = 1,
        OnEnable = 2,
        Awake = 3,
    }

    private const string SequenceName = "序列动画";

    public bool useSequence;
    public AnimationType animationType = AnimationType.ScaleIn;
    public AutoPlayMode autoPlayMode = AutoPlayMode.OnEnable;
    public float duration = 0.5f;
    public float delay;
    public EaseType easeType = EaseType.EaseInOut;

    /// <summary>Kept with the settings; each step is placed by its own play mode.</summary>
    public SequenceMode sequenceMode = SequenceMode.Append;

    public List<AnimationStep> animationSteps = [];
    public bool loop;

    /// <summary>Loops to play; -1 repeats until stopped.</summary>
    public int loopCount = -1;

    public LoopType loopType = LoopType.Restart;
    public Vector3 targetScale = Vector3.One;
    public float punchStrength = 0.3f;
    public AnimationDirection moveDirection = AnimationDirection.Down;

    /// <summary>0 or less: far enough to start off screen.</summary>
    public float moveDistance;

    public Vector3 targetPosition;

    /// <summary>Moves rectangle transforms by anchored position rather than local position.</summary>
    public bool considerRectTransformAnchors = true;

    public float targetAlpha = 1f;
    public Color targetColor = Color.White;
    public Vector3 targetRotation;

    private bool isPlaying;
    private Vector3 originalScale;
    private Vector3 originalPosition;
    private Vector3 originalRotation;
    private Color originalColor = Color.Clear;
    private float originalAlpha;
    private Tween? currentTween;
    private Sequence? currentSequence;
    private RectTransform? rectTransform;
    private Canvas? parentCanvas;

    /// <summary>True from the start of an animation until it completes or is stopped.</summary>
    public bool IsPlaying => isPlaying;

    public override void Awake()
    {
        OnValidate();
        InitializeComponents();
        StoreOriginalValues();
        if (autoPlayMode == AutoPlayMode.Awake) PlayAnimation();
    }

    public override void OnEnable()
    {
        if (autoPlayMode == AutoPlayMode.OnEnable) PlayAnimation();
    }

    public override void Start()
    {
        if (autoPlayMode == AutoPlayMode.OnStart) PlayAnimation();
    }

    public override void OnDisable() => StopAnimation();

    /// <summary>Brings edited settings into range; also run on creation, so values from files are checked.</summary>
    public void OnValidate()
    {
        punchStrength = Math.Clamp(punchStrength, 0.1f, 2f);
        duration = Math.Clamp(duration, 0.1f, 5f);
        delay = Math.Clamp(delay, 0f, 3f);
        targetAlpha = Math.Clamp(targetAlpha, 0f, 1f);
        if (loopCount < -1) loopCount = -1;
        foreach (var step in animationSteps) step.Clamp();
    }

    /// <summary>Plays the timeline when one is set and not empty, else the single animation; a running one is stopped first.</summary>
    public void PlayAnimation()
    {
        if (isPlaying) StopAnimation();
        if (useSequence && animationSteps.Count > 0)
        {
            PlaySequence();
            return;
        }
        if (CreateSingleTween() is not { } tween) return;
        SetupTween(tween);
        isPlaying = true;
    }

    public void PlaySequence()
    {
        if (animationSteps.Count == 0)
        {
            Log.Warning("动画序列为空！");
            return;
        }
        var sequence = Tweens.Sequence();
        currentSequence = sequence;
        foreach (var step in animationSteps)
        {
            if (CreateStepTween(step) is not { } tween) continue;
            switch (step.playMode)
            {
                case StepPlayMode.Join: sequence.Join(tween); break;
                case StepPlayMode.Insert: sequence.Insert(step.delay, tween); break;
                default: sequence.Append(tween); break;
            }
        }
        SetupTween(sequence);
        isPlaying = true;
    }

    /// <summary>Kills what plays without completing it; the object stays where the animation left it.</summary>
    public void StopAnimation()
    {
        currentTween?.Kill();
        currentTween = null;
        currentSequence?.Kill();
        currentSequence = null;
        isPlaying = false;
    }

    public void ResetToOriginal()
    {
        StopAnimation();
        transform.localScale = originalScale;
        transform.localPosition = originalPosition;
        transform.localRotation = Rotation.Euler(originalRotation);
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = originalAlpha;
        if (GetComponent<Image>() is { } image) image.color = originalColor;
    }

    public void PauseAnimation() => PauseTweens(gameObject);

    public void ResumeAnimation() => PlayTweens(gameObject);

    public void AddAnimationStep(AnimationType type, float stepDuration = 0.5f) =>
        animationSteps.Add(new AnimationStep { stepName = $"步骤 {animationSteps.Count + 1}", animationType = type, duration = stepDuration });

    public void RemoveAnimationStep(int index)
    {
        if (index >= 0 && index < animationSteps.Count) animationSteps.RemoveAt(index);
    }

    public void ClearAnimationSteps() => animationSteps.Clear();

    private void InitializeComponents()
    {
        rectTransform = transform as RectTransform;
        parentCanvas = GetComponentInParent<Canvas>();
    }

    private void StoreOriginalValues()
    {
        originalScale = transform.localScale;
        originalPosition = transform.localPosition;
        var euler = transform.localEulerAngles;
        originalRotation = new Vector3(Turn(euler.X), Turn(euler.Y), Turn(euler.Z));
        if (GetComponent<CanvasGroup>() is { } group) originalAlpha = group.alpha;
        if (GetComponent<Image>() is { } image)
        {
            originalColor = image.color;
            originalAlpha = image.color.A;
        }
    }

    private static float Turn(float degrees) => (degrees % 360f + 360f) % 360f;

    private void SetupTween(Tween tween)
    {
        if (delay > 0f) tween.SetDelay(delay);
        if (loop) tween.SetLoops(loopCount, loopType);
        var name = useSequence ? SequenceName : animationType.ToString();
        tween.OnStart(() => Log.Info("动画开始: " + name));
        tween.OnComplete(() =>
        {
            isPlaying = false;
            Log.Info("动画完成: " + name);
        });
        if (tween is Sequence sequence) currentSequence = sequence;
        else currentTween = tween;
    }
}
