using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Physics;

namespace Pellivar.Game.Gameplay;

/// <summary>Logging zone: reports every physics step in which a ball rests in it.</summary>
public sealed class Plane : MonoBehaviour
{
    /// <summary>Runs in every physics step while a collider stays in the zone.</summary>
    public override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(BallTags.Ball)) Log.Info("ball plane triger");
    }
}
