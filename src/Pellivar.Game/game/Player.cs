using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Gameplay;

/// <summary>The course the balls roll on; every frame it turns most of the way to the steering wheel's rotation.</summary>
public sealed class Player : MonoBehaviour
{
    public static Player? instance;

    public float speed = 3f;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>Main thread, every frame: keeps the weight speed × frame time of its own rotation, the rest from the wheel.</summary>
    public override void Update()
    {
        var wheel = SteeringWheel.instance;
        if (!IsAlive(wheel)) return;
        var weight = Mathf.Clamp01(speed * Time.deltaTime);
        transform.rotation = Quaternion.Lerp(wheel!.transform.rotation, transform.rotation, weight);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
