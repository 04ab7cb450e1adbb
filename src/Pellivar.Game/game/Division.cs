using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Game.Gameplay;

/// <summary>Division gate: of the balls passing through, every n-th is removed. Each ball is counted once by all division gates together.</summary>
public sealed class Division : MonoBehaviour
{
    private static readonly EngineLocal<Division?> Live = new();
    public static Division? instance { get => Live.Value; set => Live.Value = value; }

    /// <summary>Every n-th counted ball is removed.</summary>
    public int n;

    /// <summary>Balls counted since the last removal.</summary>
    public int count;

    /// <summary>Name of the last object that entered.</summary>
    public string divBalName = "";

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
        GateFeedback.On(this);
    }

    /// <summary>Runs in the physics step when a collider enters the gate.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var ball = other.gameObject;
        divBalName = ball.name;
        if (!ball.CompareTag(BallTags.Ball) || ball.name == BallTags.DivisionMarker) return;
        ball.name = BallTags.DivisionMarker;
        count++;
        GateFeedback.Passed(this, count == n ? -1 : 0);
        if (count != n) return;
        if (GameManager.instance is { } crowd) crowd.BallSwallowed(ball);
        else Destroy(ball);
        count = 0;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
