using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Gameplay;

/// <summary>The course the balls roll on; every frame it turns most of the way to the steering wheel's rotation.</summary>
public sealed class Player : MonoBehaviour
{
    private static readonly EngineLocal<Player?> Live = new();
    public static Player? instance { get => Live.Value; set => Live.Value = value; }

    public float speed = 3f;

    /// <summary>
    /// Degrees the course turns at most either way, however far the wheel goes; a level sets it so
    /// that the course's lower corners stay clear of the container below.
    /// </summary>
    public float maxTilt = 180f;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>Main thread, every frame: keeps the weight speed × frame time of its own rotation, the rest from the wheel, within <see cref="maxTilt"/>.</summary>
    public override void Update()
    {
        var wheel = SteeringWheel.instance;
        if (!IsAlive(wheel)) return;
        var weight = Mathf.Clamp01(speed * Time.deltaTime);
        var turned = Quaternion.Lerp(wheel!.transform.rotation, transform.rotation, weight);
        var tilt = Mathf.DeltaAngle(0f, Rotation.ToEuler(turned).Z);
        transform.rotation = MathF.Abs(tilt) <= maxTilt ? turned : Rotation.Euler(new Vector3(0f, 0f, Math.Clamp(tilt, -maxTilt, maxTilt)));
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
