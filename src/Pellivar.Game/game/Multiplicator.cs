using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Multiplier gate: every ball that enters stays in the gate and brings <see cref="n"/> new balls.
/// The gate closes once it has created (head count at its first hit) × (n + 1) balls.
/// </summary>
public sealed class Multiplicator : MonoBehaviour
{
    private const float Scatter = 0.15f;
    private const float ArrivalDamping = 20f;
    private const float DampingSeconds = 0.3f;
    private const float GrowSeconds = 0.5f;

    private static readonly EngineLocal<Multiplicator?> Live = new();
    public static Multiplicator? instance { get => Live.Value; set => Live.Value = value; }

    /// <summary>New balls per entering ball, shown on the gate.</summary>
    public int n;

    /// <summary>Balls this gate has created.</summary>
    public int ballCount;

    /// <summary>The head count, frozen at the first hit.</summary>
    public int startCount;

    /// <summary>The gate has been hit.</summary>
    public bool isMulti;

    public int count;
    public bool flag;

    /// <summary>Running number of created balls, written to the debug log.</summary>
    public int DebugBall;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
        GateFeedback.On(this);
    }

    public override void Start()
    {
        var label = GetComponentInChildren<TextMesh>(includeInactive: true);
        if (label is not null) label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // The balls this gate made that still grow to full size or still wait to lose their arrival damping.
    private readonly List<NewBall> _settling = [];

    private record struct NewBall(Transform Ball, Rigidbody? Body, Vector3 FullScale, BallLife Life, int MadeInFrame, double UndampAt, float Grown);

    /// <summary>Runs every frame on the main thread.</summary>
    public override void Update()
    {
        if (!isMulti && GameManager.instance is { } crowd) startCount = crowd.count;
        Settle();
    }

    // Switched off, the gate stops settling its balls, as a routine of it would stop.
    public override void OnDisable() => _settling.Clear();

    /// <summary>Runs in the physics step when a collider enters the gate.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var entering = other.gameObject;
        if (!entering.CompareTag(BallTags.Ball) || other.transform.parent == transform) return;
        var crowd = GameManager.instance;
        if (crowd is not null)
        {
            var skin = SkinCatalog.Selected;
            for (var pass = 0; pass < n; pass++)
                if (!CreateBall(crowd, entering, skin)) break;
        }
        GateFeedback.Passed(this, crowd is null ? 0 : Math.Max(0, n));
        Feedback.Vibrate();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // False once the level may make no more balls.
    private bool CreateBall(GameManager crowd, GameObject entering, int skin)
    {
        var at = transform.position + new Vector3(
            GameRandom.Range(-Scatter, Scatter), GameRandom.Range(-Scatter, Scatter), GameRandom.Range(-Scatter, Scatter));
        var template = crowd.ballList[SkinCatalog.TemplateIndex(skin)];
        var ball = crowd.CreateBall(template, skin, at);
        if (ball is null) return false;
        ballCount++;
        isMulti = true;
        crowd.BallCreated(ball);
        var life = crowd.Pool.LifeOf(ball);

        DebugBall++;
        Log.Info(DecimalText.Of(DebugBall));

        var body = ball.GetComponent<Rigidbody>();
        if (body is not null) body.drag = ArrivalDamping;
        ball.tag = BallTags.Ball;
        if (skin != SkinCatalog.DefaultSkin) WearSkin(crowd, ball, skin);
        Feedback.Play(SoundCue.BallCreate);

        entering.transform.SetParent(transform);
        ball.transform.SetParent(transform);
        // A new ball grows from nothing over the frames after this one, and slows its fall until the damping is lifted.
        _settling.Add(new NewBall(ball.transform, body, ball.transform.localScale, life, Time.frameCount, Time.timeAsDouble + DampingSeconds, 0f));
        ball.transform.localScale = Vector3.Zero;

        if (ballCount >= startCount * (n + 1))
        {
            var gateCollider = GetComponent<Collider>();
            if (gateCollider is not null) gateCollider.enabled = false;
        }
        return true;
    }

    private static void WearSkin(GameManager crowd, GameObject ball, int skin)
    {
        var filter = ball.GetComponentInChildren<MeshFilter>(includeInactive: true);
        if (filter is not null) filter.sharedMesh = crowd.skinsMesh[skin];
        var renderer = ball.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is not null) renderer.sharedMaterial = crowd.materials[SkinCatalog.MaterialIndex(skin)];
    }

    // A ball taken out of play and given a new life meanwhile is left to that life's own settling.
    // Walks a crowd every frame: the clock is read once and a ball's life by its number, not looked up by the ball.
    private void Settle()
    {
        if (_settling.Count == 0) return;
        var pool = GameManager.instance?.Pool;
        var now = Time.timeAsDouble;
        var frame = Time.frameCount;
        var step = Time.deltaTime;
        var kept = 0;
        for (var i = 0; i < _settling.Count; i++)
        {
            var settling = _settling[i];
            var sameLife = IsAlive(settling.Ball) && pool is not null && pool.IsCurrent(settling.Life);
            if (!sameLife) continue;
            if (settling.Body is { } body && now >= settling.UndampAt)
            {
                if (IsAlive(body)) body.drag = 0f;
                settling = settling with { Body = null };
            }
            if (settling.Grown < GrowSeconds && frame > settling.MadeInFrame)
            {
                var grown = settling.Grown + step;
                settling.Ball.localScale = settling.FullScale * Mathf.Clamp01(grown / GrowSeconds);
                settling = settling with { Grown = grown };
            }
            if (settling.Body is null && settling.Grown >= GrowSeconds) continue;
            _settling[kept++] = settling;
        }
        _settling.RemoveRange(kept, _settling.Count - kept);
    }
}
