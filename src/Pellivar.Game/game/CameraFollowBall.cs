using Pellivar.Engine.Core;
using Pellivar.Platform.CameraRig;

namespace Pellivar.Game.Gameplay;

/// <summary>Gives the rig's virtual camera a ball to follow whenever it has none.</summary>
public sealed class CameraFollowBall : MonoBehaviour
{
    public VirtualCamera? cmv;

    /// <summary>Main thread, every frame: the first object tagged as a ball becomes the follow target, if any.</summary>
    public override void Update()
    {
        if (cmv is null || IsAlive(cmv.follow)) return;
        cmv.follow = GameObject.FindWithTag(BallTags.Ball)?.transform;
    }
}
