/*
 * Checks how a CameraBrain picks one virtual camera and moves the real camera to match it. The
 * constructor builds the main camera with its brain, and xUnit runs it again for each test case,
 * so no virtual cameras are carried over in the fixture's fields. Tests add virtual cameras, run
 * frames and then read the real camera's transform. ChooseLive gives the choice directly, without
 * a frame. PinHeight hooks into the stages that compute a camera's state, recording them and
 * overriding the last one.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Platform.CameraRig;

namespace Pellivar.Platform.Tests.CameraRig;

public sealed class CameraRigTests : PlatformTest
{
    private readonly Camera _camera;

    public CameraRigTests()
    {
        Install();
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
    }

    private static VirtualCamera MakeVirtualCamera(string name, int priority, Transform? follow = null)
    {
        var vcam = new GameObject(name).AddComponent<VirtualCamera>();
        vcam.priority = priority;
        vcam.follow = follow;
        return vcam;
    }

    [Theory]
    [InlineData(10, 10, "B")]
    [InlineData(20, 10, "A")]
    [InlineData(10, 30, "B")]
    public void The_live_camera_is_the_highest_priority_then_the_latest_enabled(int a, int b, string live)
    {
        MakeVirtualCamera("A", a);
        // B is made second and so enabled later, which is why it wins when both priorities are 10.
        MakeVirtualCamera("B", b);
        Frames(1);
        Assert.Equal(live, _camera.GetComponent<CameraBrain>()!.ActiveVirtualCamera!.name);
    }

    [Fact]
    public void Disabling_the_live_camera_hands_over_and_moving_to_the_top_wins_a_tie()
    {
        var a = MakeVirtualCamera("A", 10);
        var b = MakeVirtualCamera("B", 10);
        // Without this call b would win the tie, as it was enabled later.
        a.MoveToTopOfPriorityQueue();
        Assert.Equal(a, CameraBrain.ChooseLive());
        a.gameObject.SetActive(false);
        Assert.Equal(b, CameraBrain.ChooseLive());
    }

    [Fact]
    public void Following_puts_the_camera_at_the_offset_and_damping_closes_the_gap_smoothly()
    {
        var target = new GameObject("Ball").transform;
        var vcam = MakeVirtualCamera("Follow", 10, target);
        vcam.followOffset = new Vector3(0, 4, -8);
        vcam.damping = 0.5f;
        Frames(1);
        // The first frame jumps straight to the offset; damping applies only to later movement of
        // the target.
        Assert.Equal(new Vector3(0, 4, -8), _camera.transform.position);

        target.position = new Vector3(0, 0, 10);
        Frames(1);
        // The gap shrinks exponentially with 0.5 as its time constant. With a frame of 1/60 s,
        // about 3.3% of the 10 units closes, so Z goes from -8 to about -7.67.
        var expected = 10 * (1 - MathF.Exp(-Frame / 0.5f));
        Assert.Equal(-8 + expected, _camera.transform.position.Z, 4);
        Frames(600);
        // The resting place is the target's 10 plus the offset's -8.
        Assert.Equal(2f, _camera.transform.position.Z, 3);
        Assert.Equal(vcam.transform.position, _camera.transform.position);
    }

    [Fact]
    public void An_extension_hears_every_stage_in_order_and_can_pin_the_final_height()
    {
        var target = new GameObject("Ball").transform;
        target.position = new Vector3(1, 3, 0);
        var vcam = MakeVirtualCamera("Follow", 10, target);
        var pin = vcam.gameObject.AddComponent<PinHeight>();
        Frames(2);

        // The fifth entry is Position again, which shows that the second frame starts a new pass;
        // this is why two frames are run.
        Assert.Equal([CameraStage.Position, CameraStage.Aim, CameraStage.Noise, CameraStage.Final, CameraStage.Position], pin.Stages.Take(5));
        Assert.Equal(10f, _camera.transform.position.Y);
        // The pinned height is written back to the virtual camera as well as to the real one.
        Assert.Equal(10f, vcam.transform.position.Y);
        Assert.Equal(1f, _camera.transform.position.X);

        pin.enabled = false;
        var heard = pin.Stages.Count;
        Frames(1);
        Assert.Equal(heard, pin.Stages.Count);
        // Once the extension is disabled the height returns to the target's own 3 in a single
        // frame, so the pinned 10 leaves no trace.
        Assert.Equal(3f, _camera.transform.position.Y);
    }

    [Fact]
    public void A_look_at_target_turns_the_camera_towards_it()
    {
        var vcam = MakeVirtualCamera("Look", 10);
        vcam.transform.position = Vector3.Zero;
        vcam.lookAt = new GameObject("Target").transform;
        vcam.lookAt.position = new Vector3(10, 0, 0);
        Frames(1);

        // Forward is +Z in this engine, so a camera turned towards a target on +X must rotate
        // UnitZ onto the X axis.
        var forward = Vector3.Transform(Vector3.UnitZ, _camera.transform.rotation);
        Assert.Equal(1f, forward.X, 4);
    }

    private sealed class PinHeight : CameraRigExtension
    {
        public readonly List<CameraStage> Stages = [];

        protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Stages.Add(stage);
            // Changing the state at Final comes after the follow position is worked out, so
            // following cannot overwrite it. X and Z stay as computed.
            if (stage == CameraStage.Final) state.RawPosition.Y = 10f;
        }
    }
}
