using Pellivar.Engine.Core;

namespace Pellivar.Platform.CameraRig;

/// <summary>
/// Adds behaviour to the virtual camera on the same object: while enabled, the camera calls
/// <see cref="PostPipelineStageCallback"/> after each stage of its computation. Main thread,
/// from the camera rig's late update.
/// </summary>
public abstract class CameraRigExtension : MonoBehaviour
{
    public VirtualCamera? virtualCamera => GetComponent<VirtualCamera>();

    public override void OnEnable() => virtualCamera?.AddExtension(this);

    public override void OnDisable() => virtualCamera?.RemoveExtension(this);

    /// <summary>Called after <paramref name="stage"/> with the state being built; change it through the reference.</summary>
    protected internal abstract void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);
}
