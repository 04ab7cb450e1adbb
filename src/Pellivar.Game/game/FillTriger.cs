using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The container at the end of the level. Balls that fall in become its children; once no ball
/// is in flight it decides the level and hands the outcome to the HUD. It has four children of
/// its own, so it holds <see cref="m"/> − 4 balls.
/// </summary>
public sealed class FillTriger : MonoBehaviour
{
    /// <summary>Children the container has before any ball arrives.</summary>
    public const int FixedChildren = 4;

    private const int DecorationThreshold = 20;
    private const float FlashSeconds = 0.1f;
    private const int WinMargin = 4;
    private const float CrowdCheckSeconds = 0.5f;
    private const float StallCheckSeconds = 0.25f;

    /// <summary>Game seconds of a crowd at rest after which the player is told to turn the wheel.</summary>
    public const float StallHintSeconds = 4f;

    /// <summary>Game seconds of a crowd at rest after which the level is decided with what is in the container.</summary>
    public const float StallDecideSeconds = 9f;

    /// <summary>Game seconds without progress (nothing arrives, no gate counts) after which the player is told to turn the wheel.</summary>
    public const float NoProgressHintSeconds = 15f;

    /// <summary>Game seconds without progress after which the level is decided, however the crowd is rocked.</summary>
    public const float NoProgressDecideSeconds = 25f;

    /// <summary>Game seconds of rest after which a container already worth three stars settles by itself.</summary>
    public const float FullSettleSeconds = 1.5f;
    private readonly Queue<float> _flashEnds = new();

    private static readonly EngineLocal<FillTriger?> Live = new();
    public static FillTriger? instance { get => Live.Value; set => Live.Value = value; }

    /// <summary>The target, copied from the crowd when the container starts.</summary>
    public int n;

    /// <summary>The container's child count, refreshed every frame.</summary>
    public int m;

    /// <summary>A ball has entered the container.</summary>
    public bool isFillTrig;

    /// <summary>The outcome has been decided.</summary>
    public bool isFilReach;

    public GameObject? whiteShadingObject;
    public ParticleSystem? ballFillEffect;

    /// <summary>The first-ball vibration is still due.</summary>
    public bool VibrateFlag;

    private float _nextCrowdCheck;
    private float _nextStallCheck;
    private readonly CrowdStall _stall = new();
    private readonly List<(GameObject Ball, System.Numerics.Vector3 Position)> _inPlay = [];

    /// <summary>Balls now in the container.</summary>
    public int BallCount => m - FixedChildren;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    public override void Start()
    {
        n = GameManager.instance?.balNum ?? 0;
        if (InGameUI.instance?.finalBalScore is { } target) target.text = "/" + n;
        VibrateFlag = true;
    }

    /// <summary>Runs in the physics step when a collider enters the container.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var ball = other.gameObject;
        if (!ball.CompareTag(BallTags.Ball)) return;
        isFillTrig = true;
        ball.transform.SetParent(transform);
        GameManager.instance?.BallArrived(ball);
        Flash();
        Feedback.Play(SoundCue.BallTouch);
        if (transform.childCount > DecorationThreshold) transform.GetChild(0).gameObject.SetActive(true);
        if (VibrateFlag)
        {
            VibrateFlag = false;
            Feedback.Vibrate();
        }
    }

    /// <summary>Runs every frame on the main thread: refreshes the gauges and decides the level once nothing is in flight.</summary>
    public override void Update()
    {
        EndFlashes();
        m = transform.childCount;
        FillStar.instance?.StarFill(m);
        WatchForStall();
        if (!isFillTrig)
        {
            DecideIfTheCrowdIsGone();
            return;
        }

        var balls = BallCount;
        var hud = InGameUI.instance;
        if (hud?.ballScore is { } score) score.text = DecimalText.Of(balls);
        hud?.CountBG_comcount?.Combine();

        if ((GameManager.instance?.newBalList.Count ?? 0) == 0) Decide(balls, hud);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Makes room in the stall check, among the container's children, its flashes and the combined
    /// counter's texts for a crowd of <paramref name="balls"/>; called as the crowd grows, in frames that make balls.
    /// </summary>
    public void ReserveForCrowd(int balls)
    {
        _inPlay.EnsureCapacity(balls);
        _stall.Reserve(balls);
        transform.EnsureChildCapacity(FixedChildren + balls);
        _flashEnds.EnsureCapacity(balls);
        InGameUI.instance?.CountBG_comcount?.Reserve(balls);
    }

    /// <summary>Shows every decorative ball of the container.</summary>
    public void MakeChildActive()
    {
        if (transform.childCount == 0) return;
        foreach (var decoration in transform.GetChild(0).Children) decoration.gameObject.SetActive(true);
    }

    /// <summary>Gives the container's decorative balls the stored skin.</summary>
    public void ChangeSkin()
    {
        var crowd = GameManager.instance;
        if (crowd is null || transform.childCount == 0) return;
        var skin = SkinCatalog.Selected;
        if (skin == SkinCatalog.DefaultSkin) return;
        var size = SkinCatalog.DecorationSize(skin);
        foreach (var decoration in transform.GetChild(0).Children)
        {
            var body = decoration.Find("Rotator/Skin");
            if (body is null) continue;
            if (body.GetComponent<MeshFilter>() is { } filter) filter.sharedMesh = crowd.skinsMesh[skin];
            if (size is not { } scale) continue;
            body.localScale = System.Numerics.Vector3.One * scale;
            if (body.GetComponent<MeshRenderer>() is { } renderer)
                renderer.sharedMaterial = crowd.materials[SkinCatalog.DecorationMaterialIndex(skin)];
        }
    }

    private void Decide(int balls, InGameUI? hud)
    {
        if (balls >= n - WinMargin && !isFilReach)
        {
            if (hud is not null)
            {
                hud.winStarLevel = StarRating.For(n, balls);
                hud.Invoke(nameof(InGameUI.particleComplete), 1.2f);
                hud.Invoke(nameof(InGameUI.LevelCompleted), 2.2f);
            }
            MakeChildActive();
            isFilReach = true;
        }
        if (balls < n && !isFilReach)
        {
            hud?.Invoke(nameof(InGameUI.LevelFailed), 1.3f);
            isFilReach = true;
        }
    }

    // The decision waits for a first arrival; a crowd lost on the way, before any ball got here, must still end the level.
    private void DecideIfTheCrowdIsGone()
    {
        if (isFilReach || Time.time < _nextCrowdCheck) return;
        _nextCrowdCheck = Time.time + CrowdCheckSeconds;
        var crowd = GameManager.instance;
        if (crowd is null || crowd.newBalList.Count > 0 || !crowd.NoBallLeftOutside(transform)) return;
        Decide(BallCount, InGameUI.instance);
    }

    /// <summary>
    /// A level must end even when its crowd can go no further (a chain that can no longer open,
    /// balls trapped by a stopped platform, a full container the balls pile up on): once the balls
    /// in play have rested for a while, or got nowhere for longer however they were rocked, the
    /// player is told to turn the wheel, and if nothing changes the level is decided with what is
    /// in the container, by the usual win and star rules. A
    /// container already worth three stars settles as soon as the crowd rests. The decision waits
    /// for the player's first touch of the wheel.
    /// </summary>
    private void WatchForStall()
    {
        var hud = InGameUI.instance;
        if (isFilReach)
        {
            hud?.ShowStallHint(false);
            return;
        }
        var crowd = GameManager.instance;
        if (crowd is null || Time.time < _nextStallCheck) return;
        _nextStallCheck = Time.time + StallCheckSeconds;
        crowd.CollectBallsInPlay(transform, Player.instance?.transform, _inPlay);
        _stall.Sample(Time.time, _inPlay, BallCount, crowd.count);
        var resting = _stall.RestingFor;
        var stuck = _stall.WithoutProgressFor;
        var started = hud?.LevelStarted ?? true;
        hud?.ShowStallHint(resting >= StallHintSeconds || stuck >= NoProgressHintSeconds);
        var full = StarRating.For(n, BallCount) == 3 && resting >= FullSettleSeconds;
        if (!full && !(started && (resting >= StallDecideSeconds || stuck >= NoProgressDecideSeconds))) return;
        Log.Info($"the crowd has rested for {resting:0.0} s and got nowhere for {stuck:0.0} s: the level is decided with {BallCount} balls in the container");
        Decide(BallCount, hud);
        hud?.ShowStallHint(false);
    }

    // Balls arrive every few frames; a routine per flash would make garbage each time.
    private void Flash()
    {
        ballFillEffect?.Play();
        if (whiteShadingObject is null) return;
        whiteShadingObject.SetActive(true);
        _flashEnds.Enqueue(Time.time + FlashSeconds);
    }

    // Each flash goes off its own 0.1 s after it came on, as a timed wait per flash would.
    private void EndFlashes()
    {
        while (_flashEnds.Count > 0 && _flashEnds.Peek() <= Time.time)
        {
            _flashEnds.Dequeue();
            whiteShadingObject?.SetActive(false);
        }
    }
}
