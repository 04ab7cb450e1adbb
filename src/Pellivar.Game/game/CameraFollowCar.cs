using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Gameplay;

/// <summary>Follows <see cref="car"/> smoothly at the offset it had when created, pulled back by <see cref="z"/>.</summary>
public sealed class CameraFollowCar : MonoBehaviour
{
    public Transform? car;
    public float smoothing = 5f;
    public Vector3 offSet;
    public float z;

    public override void Awake()
    {
        if (car is not null) offSet = transform.position - car.position;
    }

    /// <summary>Main thread, every physics step.</summary>
    public override void FixedUpdate()
    {
        if (car is null) return;
        var target = car.position + offSet - new Vector3(0f, 0f, z);
        var t = Mathf.Clamp01(smoothing * Time.deltaTime);
        transform.position += (target - transform.position) * t;
    }
}
