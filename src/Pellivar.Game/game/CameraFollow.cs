using Pellivar.Engine.Core;

namespace Pellivar.Game.Gameplay;

/// <summary>Keeps the camera's height on <see cref="robot"/>; x and z stay.</summary>
public sealed class CameraFollow : MonoBehaviour
{
    /// <summary>Scene name of the camera rig's virtual camera, followed when no target is set.</summary>
    public const string VirtualCameraName = "CM vcam1";

    public GameObject? robot;

    public override void Start()
    {
        robot ??= GameObject.Find(VirtualCameraName);
    }

    /// <summary>Main thread, every frame.</summary>
    public override void Update()
    {
        if (!IsAlive(robot)) return;
        var p = transform.position;
        transform.position = p with { Y = robot!.transform.position.Y };
    }
}
