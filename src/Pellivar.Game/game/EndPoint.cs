using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Game.Gameplay;

/// <summary>Release zone: a ball leaving it is detached from its parent, so the gate that held it counts it again.</summary>
public sealed class EndPoint : MonoBehaviour
{
    /// <summary>Runs in the physics step when a collider leaves the zone.</summary>
    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(BallTags.Ball)) other.transform.SetParent(null);
    }
}
