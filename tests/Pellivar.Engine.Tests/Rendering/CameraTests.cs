/*
 * Checks the camera's conversions between world points, screen points and rays, and which camera
 * counts as the main one. The expected values belong to a screen 1080 wide and 1920 high, with its
 * middle at (540, 960), y growing upwards and z holding the distance along the view axis.
 * MakeCamera places each camera and by default gives it the main camera tag.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        return cam;
    }

    [Fact]
    public void PointStraightAheadLandsInTheMiddleAtItsDistance()
    {
        var cam = MakeCamera(new Vector3(0, 1, -10), Vector3.Zero);
        var s = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.Equal(540, s.X, 3);
        Assert.Equal(960, s.Y, 3);
        // The depth is measured from the camera at z = -10 to the point at z = 5.
        Assert.Equal(15, s.Z, 4);
    }

    [Fact]
    public void ScreenAxesFollowTheWorldAsSeenAlongPlusZ()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.True(right.X > 540, "+x shows to the right");
        Assert.True(up.Y > 960, "+y shows above (screen y grows upwards)");
    }

    [Fact]
    public void TopEdgeOfTheViewIsHalfTheFieldOfViewAboveTheAxis()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90;
        // A field of view of 90 degrees reaches 45 degrees above the axis, and a point 10 up and
        // 10 ahead lies exactly on that edge.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 10));
        Assert.Equal(1920, top.Y, 2);
    }

    [Theory]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 30, -45, 10)]
    [InlineData(true, 0, 0, 0)]
    [InlineData(true, 15, 200, -30)]
    public void ScreenPointsRoundTripThroughTheWorld(bool orthographic, float ex, float ey, float ez)
    {
        var cam = MakeCamera(new Vector3(2, 3, -7), new Vector3(ex, ey, ez), orthographic);
        // The points cover two opposite corners, an ordinary pixel and the middle, at depths from
        // 1 to 300.
        foreach (var screen in new[] { new Vector3(0, 0, 1), new Vector3(1080, 1920, 25), new Vector3(123, 1500, 4.5f), new Vector3(540, 960, 300) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 1);
            Assert.Equal(screen.Y, back.Y, 1);
            Assert.Equal(screen.Z, back.Z, 2);
        }
    }

    [Fact]
    public void RayThroughAPixelPassesThroughEveryWorldPointOnThatPixel()
    {
        var cam = MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 10, 0));
        var pixel = new Vector3(200, 1400, 0);
        var ray = cam.ScreenPointToRay(pixel);
        Assert.Equal(cam.nearClipPlane, cam.WorldToScreenPoint(ray.origin).Z, 3);
        // The origin and a second point 40 along fix the whole line, so checking this one on the
        // pixel covers the ray.
        var far = ray.GetPoint(40);
        var s = cam.WorldToScreenPoint(far);
        Assert.Equal(pixel.X, s.X, 1);
        Assert.Equal(pixel.Y, s.Y, 1);
    }

    [Fact]
    public void OrthographicRaysRunAlongTheViewAxis()
    {
        // A yaw of 90 degrees turns the view from +z to +x. The pixel is near a corner, where a
        // perspective ray would lean away from the axis.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0), orthographic: true);
        var ray = cam.ScreenPointToRay(new Vector3(10, 20, 0));
        Assert.Equal(1, ray.direction.X, 4);
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        // The first camera is still disabled at this point, so with the second one's object
        // inactive no candidate is left.
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        EngineObject.Destroy(other.gameObject);
        first.enabled = true;
        // The frame runs after Destroy and before the list is read. The list then leaves out the
        // destroyed camera and the one on the inactive object.
        Frames(1);
        Assert.Same(first, Camera.main);
        Assert.Equal([first], Camera.allCameras);
    }
}
