using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>Subtraction gate: swallows a fixed number of balls, then disappears.</summary>
public sealed class Subtraction : MonoBehaviour
{
    private static readonly EngineLocal<Subtraction?> Live = new();
    public static Subtraction? instance { get => Live.Value; set => Live.Value = value; }

    /// <summary>Balls still to swallow, shown on the gate.</summary>
    public int n;

    private TextMesh? _label;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
        GateFeedback.On(this);
    }

    public override void Start()
    {
        _label = GetComponentInChildren<TextMesh>(includeInactive: true);
        ShowCount();
    }

    public override void Update() => ShowCount();

    /// <summary>Runs in the physics step when a collider enters the gate.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var ball = other.gameObject;
        if (!ball.CompareTag(BallTags.Ball)) return;
        Log.Info("sub");
        n--;
        if (GameManager.instance is { } crowd) crowd.BallSwallowed(ball);
        else Destroy(ball);
        GateFeedback.Passed(this, -1);
        if (n == 0) gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void ShowCount()
    {
        if (_label is not null) _label.text = DecimalText.Of(n);
    }
}
