using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;

namespace Pellivar.Platform.CameraRig;

/// <summary>
/// Sits on the real camera's object and, every late update, picks the live virtual camera
/// (highest priority, then the one enabled last), runs its computation and places the camera
/// where it says. Main thread.
/// </summary>
public sealed class CameraBrain : MonoBehaviour
{
    /// <summary>The virtual camera that placed the camera this frame; none when no virtual camera is enabled.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public static VirtualCamera? ChooseLive() =>
        VirtualCamera.All
            .Where(v => v.isActiveAndEnabled)
            .OrderByDescending(v => v.priority)
            .ThenByDescending(v => v.ActivationOrder)
            .FirstOrDefault();

    /// <summary>Main thread, after the frame's updates.</summary>
    public override void LateUpdate()
    {
        var live = ChooseLive();
        if (live != ActiveVirtualCamera) live?.SnapToTarget();
        ActiveVirtualCamera = live;
        if (live is null) return;
        var state = live.Compute(Time.deltaTime);
        transform.position = state.FinalPosition;
        transform.rotation = state.FinalOrientation;
        if (GetComponent<Camera>() is { } camera) camera.fieldOfView = state.FieldOfView;
    }
}
