using Pellivar.Platform.CameraRig;

namespace Pellivar.Game.Gameplay;

/// <summary>Pins the height of the rig's camera: after the rig's last stage the raw position's y becomes <see cref="m_YPosition"/>.</summary>
public sealed class CustomLockCameraY : CameraRigExtension
{
    public float m_YPosition = 10f;

    /// <summary>Main thread, from the rig's late update, after each stage of its computation.</summary>
    protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Final) state.RawPosition.Y = m_YPosition;
    }
}
