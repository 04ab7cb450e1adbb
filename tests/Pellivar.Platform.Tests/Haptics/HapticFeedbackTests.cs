/*
 * Checks that a vibration moves the picture for a moment without moving the camera for good, and
 * that it is counted and logged. The constructor places a main camera at a known position and adds
 * RenderProbe, which notes the camera's position while each frame is rendered. Tests compare those
 * notes with where the camera stands between frames.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Haptics;

namespace Pellivar.Platform.Tests.Haptics;

public sealed class HapticFeedbackTests : PlatformTest
{
    private readonly Camera _camera;
    private readonly RenderProbe _probe = new();

    public HapticFeedbackTests()
    {
        Install();
        _camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.transform.position = new Vector3(0, 5, -10);
        EngineLoop.AddSystem(_probe);
    }

    [Fact]
    public void A_vibration_shakes_the_drawn_camera_briefly_is_recorded_and_leaves_the_camera_where_it_was()
    {
        HapticFeedback.Vibrate();
        Frames(1);
        Assert.NotEqual(new Vector3(0, 5, -10), _probe.Drawn[^1]);
        Assert.Equal(new Vector3(0, 5, -10), _camera.transform.position);

        Frames(20);
        Assert.Equal(new Vector3(0, 5, -10), _probe.Drawn[^1]);
        // The factor leaves room for a shift along more than one axis: the full amplitude on two
        // axes at once is about 1.41 times as long.
        Assert.All(_probe.Drawn, p => Assert.True(Vector3.Distance(p, new Vector3(0, 5, -10)) <= HapticFeedback.ShakeAmplitude * 1.5f));
        Assert.Equal(1, HapticFeedback.vibrationCount);
        Assert.False(LogLines.Contains("haptics: vibrate"));
        Assert.Single(SdkEventLog.EntriesOf(HapticFeedback.SdkName, "vibrate"));
    }

    [Fact]
    public void A_vibration_without_a_camera_shakes_nothing()
    {
        EngineObject.Destroy(_camera.gameObject);
        // A frame passes first, so the camera is gone before the vibration asks for one.
        Frames(1);
        HapticFeedback.Vibrate();
        Frames(2);
        Assert.False(EngineLoop.GetSystem<CameraShake>()!.IsShaking);
    }

    private sealed class RenderProbe : IEngineSystem
    {
        /// <summary>
        /// Runs after the rendering step, when the camera must still hold its shaken position; it
        /// is back at rest once the frame is over.
        /// </summary>
        public int Order => SystemOrder.Rendering + 10;

        public readonly List<Vector3> Drawn = [];

        public void Render()
        {
            if (Camera.main is { } camera) Drawn.Add(camera.transform.position);
        }
    }
}
