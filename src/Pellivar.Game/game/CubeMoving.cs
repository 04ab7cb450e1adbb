using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Gameplay;

/// <summary>Moving platform: shuttles between two points until the first ball hits it, then stays put for good.</summary>
public sealed class CubeMoving : MonoBehaviour
{
    private const float ArrivalDistance = 0.1f;

    /// <summary>Units per second.</summary>
    public float movingSpeed = 2f;
    public Transform? leftPoint;
    public Transform? rightPoint;
    public Transform? platform;

    /// <summary>A ball has hit the platform.</summary>
    public bool isCollider;

    /// <summary>1 while heading for <see cref="rightPoint"/>, 0 while heading for <see cref="leftPoint"/>.</summary>
    public int i = 1;

    /// <summary>Runs every frame on the main thread.</summary>
    public override void Update()
    {
        if (platform is null || leftPoint is null || rightPoint is null) return;
        if (isCollider)
        {
            if (platform.TryGetComponent(out CubeMoving mover)) mover.enabled = false;
            return;
        }
        var step = movingSpeed * Time.deltaTime;
        if (i == 1) platform.position = Mathf.MoveTowards(platform.position, rightPoint.position, step);
        else if (i == 0) platform.position = Mathf.MoveTowards(platform.position, leftPoint.position, step);
        if (System.Numerics.Vector3.Distance(platform.position, rightPoint.position) < ArrivalDistance) i = 0;
        if (System.Numerics.Vector3.Distance(platform.position, leftPoint.position) < ArrivalDistance) i = 1;
    }

    /// <summary>Runs in the physics step on a solid contact.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(BallTags.Ball)) isCollider = true;
    }
}
