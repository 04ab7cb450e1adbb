/*
 * Covers three ways a camera follows something: copying only the target's height, easing towards
 * an offset position, and a virtual camera rig that picks up the first ball. Each test places its
 * target, runs a frame or two and compares the camera's position with one worked out by hand. The
 * components act per frame, so a moved target shows up after the next frame.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Game.Gameplay;
using Pellivar.Platform.CameraRig;

namespace Pellivar.Game.Tests.Gameplay;

public sealed class CameraTests : EngineTest
{
    [Fact]
    public void TheFollowingCameraKeepsItsXAndZAndTakesTheTargetsHeight()
    {
        var target = new GameObject("Robot");
        target.transform.position = new Vector3(5, 2, 9);
        var cam = new GameObject("Camera").AddComponent<CameraFollow>();
        cam.robot = target;
        cam.transform.position = new Vector3(1, 0, -10);
        // One frame at the first height before the target moves, so the result shows continued
        // following and not just a position taken at the start.
        Frames(1);
        target.transform.position = new Vector3(-3, 7, 4);
        Frames(1);
        // Only the 7 comes from the target; 1 and -10 are the camera's own and ignore the target's
        // -3 and 4.
        Assert.Equal(new Vector3(1, 7, -10), cam.transform.position);
    }

    [Fact]
    public void TheSmoothFollowKeepsItsOffsetPulledBackAndClosesAShareOfTheGapEachStep()
    {
        var car = new GameObject("Car");
        // Made as a template first so that the target is set before the component wakes, as a scene file does.
        var template = GameObject.CreateTemplate("Camera");
        template.transform.position = new Vector3(0, 3, -8);
        var settings = template.AddComponent<CameraFollowCar>();
        settings.car = car.transform;
        settings.z = 2;
        // The offset is taken as the copy wakes, from camera (0, 3, -8) minus car (0, 0, 0). The
        // car must therefore still be at the origin here; moving it earlier would change the
        // offset.
        var go = EngineObject.Instantiate(template);
        var follow = go.GetComponent<CameraFollowCar>()!;
        Assert.Equal(new Vector3(0, 3, -8), follow.offSet);

        car.transform.position = new Vector3(6, 0, 0);
        Frames(1);
        // Target (6, 3, -10); one step of 1/60 s at smoothing 5 closes 1/12 of the gap.
        var expected = new Vector3(0, 3, -8) + (new Vector3(6, 3, -10) - new Vector3(0, 3, -8)) / 12f;
        Assert.True(Vector3.Distance(expected, go.transform.position) < 1e-4f, $"at {go.transform.position}");
    }

    [Fact]
    public void TheRigFollowsTheFirstBallOnceItHasNoTargetAndItsHeightIsPinned()
    {
        // The rig's result is read from this tagged camera with the brain, not from the virtual
        // camera's own object.
        var main = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        var rig = new GameObject("CM vcam1");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.followOffset = new Vector3(0, 0, -10);
        var lockY = rig.AddComponent<CustomLockCameraY>();
        lockY.m_YPosition = 4;
        var watcher = new GameObject("Watcher").AddComponent<CameraFollowBall>();
        watcher.cmv = vcam;
        Frames(1);
        // With no ball in the scene the watcher must leave the target empty and get through the
        // frame without one.
        Assert.Null(vcam.follow);

        // The ball is found by its tag, after the watcher has already been running.
        var ball = new GameObject("Ball") { tag = BallTags.Ball };
        ball.transform.position = new Vector3(2, -6, 0);
        Frames(2);

        Assert.Same(ball.transform, vcam.follow);
        // X is the ball's 2 plus offset 0 and Z its 0 plus offset -10. Y is the pinned 4, so the
        // ball's -6 has no effect.
        Assert.Equal(new Vector3(2, 4, -10), main.transform.position);
    }
}
