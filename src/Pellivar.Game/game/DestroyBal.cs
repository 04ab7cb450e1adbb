using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Kill zone: a ball entering it is switched off. The ball also leaves the in-flight list, so the
/// container does not wait for a ball that can no longer arrive; the head count is kept.
/// </summary>
public sealed class DestroyBal : MonoBehaviour
{
    private static readonly EngineLocal<DestroyBal?> Live = new();
    public static DestroyBal? instance { get => Live.Value; set => Live.Value = value; }

    public bool isDesReach;
    public int destroyCount;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>Runs in the physics step when a collider enters the zone.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var ball = other.gameObject;
        if (!ball.CompareTag(BallTags.Ball)) return;
        ball.SetActive(false);
        GameManager.instance?.BallLost(ball);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
