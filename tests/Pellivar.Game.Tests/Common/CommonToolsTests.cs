/*
 * Checks the static helpers of CommonTools: number ranges, time stamps, scene lookup and clean-up,
 * and main-camera conversions and picking. The number and date tests only compare return values.
 * The object tests build a small scene and step a frame where destruction or input has to take
 * effect. The camera tests create their own camera tagged as main, because the helpers find it by
 * that tag.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Game.Common;

namespace Pellivar.Game.Tests.Common;

public class CommonToolsTests : EngineTest
{
    [Theory]
    [InlineData(5, 0, 3, 3)]
    [InlineData(-1, 0, 3, 0)]
    [InlineData(0, 0, 3, 0)]
    [InlineData(2, 0, 3, 2)]
    public void Clamp_holds_integers_in_range(int value, int min, int max, int expected) =>
        Assert.Equal(expected, CommonTools.Clamp(value, min, max));

    /// <summary>
    /// Values outside the input interval stop at the nearest output end. The output may run
    /// downwards: 0.25 of the way from 20 to 10 gives 20 - 2.5 = 17.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, 10f, 20f, 15f)]
    [InlineData(-1f, 0f, 1f, 10f, 20f, 10f)]
    [InlineData(2f, 0f, 1f, 10f, 20f, 20f)]
    [InlineData(0.25f, 0f, 1f, 20f, 10f, 17.5f)]
    public void Remap_maps_and_holds_at_the_ends(float value, float inMin, float inMax, float outMin, float outMax, float expected) =>
        Assert.Equal(expected, CommonTools.Remap(value, inMin, inMax, outMin, outMax), 5);

    /// <summary>
    /// A backwards input interval is measured from its left end: 0.25 on 1 to 0 lies 0.75 of the
    /// way along, which gives 0.75 on 0 to 1 and 0.25 on 1 to 0. Values beyond an end are held
    /// there, so 3 on 1 to 0 gives the left output, 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 1f, 0f, 1f, 0.25f)]
    [InlineData(0.25f, 0f, 1f, 1f, 0f, 0.75f)]
    [InlineData(0.25f, 1f, 0f, 0f, 1f, 0.75f)]
    [InlineData(0.25f, 1f, 0f, 1f, 0f, 0.25f)]
    [InlineData(-3f, 0f, 1f, 1f, 0f, 1f)]
    [InlineData(3f, 1f, 0f, 0f, 1f, 0f)]
    public void Linear_remap_takes_either_interval_backwards(float value, float inLeft, float inRight, float outLeft, float outRight, float expected) =>
        Assert.Equal(expected, CommonTools.LinearRemap(value, inLeft, inRight, outLeft, outRight), 5);

    [Fact]
    public void Time_stamps_count_whole_seconds_from_the_local_epoch()
    {
        Assert.Equal(0, CommonTools.DefaultTimeStamp());
        Assert.Equal(1_700_000_000, CommonTools.ConvertTimeStamp(CommonTools.ConvertDateTime(1_700_000_000)));
        // Fractions are cut towards zero on both sides of the epoch.
        Assert.Equal(-1, CommonTools.ConvertTimeStamp(CommonTools.DefaultDateTime().AddSeconds(-1.7)));
        Assert.Equal(1, CommonTools.ConvertTimeStamp(CommonTools.DefaultDateTime().AddSeconds(1.7)));
        // Now is the Unix time, give or take a summer-time hour, whether given as local or universal time.
        var now = DateTime.UtcNow;
        Assert.Equal(CommonTools.ConvertTimeStamp(now.ToLocalTime()), CommonTools.ConvertTimeStamp(now));
        // 3600 seconds allow for the summer-time hour and one more for the cut fractions.
        Assert.InRange(CommonTools.ConvertTimeStamp(now) - new DateTimeOffset(now).ToUnixTimeSeconds(), -3601, 3601);
    }

    /// <summary>
    /// Elapsed time does not matter: two minutes across midnight are different days, while 23 hours
    /// 59 minutes within one date are the same day. The last row shows that the year counts too.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01 23:59", "2026-03-02 00:01", false)]
    [InlineData("2026-03-01 00:00", "2026-03-01 23:59", true)]
    [InlineData("2025-03-01 12:00", "2026-03-01 12:00", false)]
    public void Same_day_compares_the_calendar_date(string left, string right, bool expected) =>
        Assert.Equal(expected, CommonTools.IsSameDay(DateTime.Parse(left), DateTime.Parse(right)));

    [Fact]
    public void Finding_a_scene_root_matches_the_exact_name()
    {
        var root = new GameObject("Canvas");
        new GameObject("Child").transform.SetParent(root.transform);

        // The lookup is case-sensitive and looks at scene roots alone, so the parented Child is
        // not found even though its name matches.
        Assert.Same(root, CommonTools.FindSceneRoot("Canvas"));
        Assert.Null(CommonTools.FindSceneRoot("canvas"));
        Assert.Null(CommonTools.FindSceneRoot("Child"));
    }

    [Fact]
    public void Clearing_a_container_empties_it_at_once_and_destroys_the_children_at_the_end_of_the_frame()
    {
        var container = new GameObject("Container");
        var children = Enumerable.Range(0, 3).Select(i => new GameObject($"Item{i}")).ToArray();
        foreach (var child in children) child.transform.SetParent(container.transform);

        CommonTools.StableClearContainerGo(container.transform);

        // Checked before any frame runs: the children must already be detached and inactive, so a
        // caller can refill the container in the same frame without counting the old ones.
        Assert.Equal(0, container.transform.childCount);
        Assert.All(children, c => Assert.False(c.activeInHierarchy));
        Frames(1);
        Assert.All(children, c => Assert.False(EngineObject.IsAlive(c)));
        // No scene root of this name may be left behind once the children are gone.
        Assert.Null(CommonTools.FindSceneRoot("_Destory"));
        Assert.True(EngineObject.IsAlive(container));
    }

    [Fact]
    public void Quick_destroy_by_path_removes_only_an_existing_child()
    {
        var parent = new GameObject("Panel");
        var button = new GameObject("Button");
        button.transform.SetParent(parent.transform);
        new GameObject("Label").transform.SetParent(button.transform);

        // A path that matches nothing is ignored without a throw, and the existing child stays.
        CommonTools.QuickDestroy(parent.transform, "Missing");
        Assert.Equal(1, parent.transform.childCount);

        CommonTools.QuickDestroy(parent.transform, "Button");
        // The child leaves its parent at once, but the object itself is destroyed only when the
        // frame ends.
        Assert.Equal(0, parent.transform.childCount);
        Frames(1);
        Assert.False(EngineObject.IsAlive(button));
    }

    [Fact]
    public void Camera_operations_use_the_camera_tagged_main_and_fail_clearly_without_one()
    {
        // Has to run before the camera below is created, since it checks the error raised when
        // there is no main camera.
        var error = Assert.Throws<InvalidOperationException>(() => CommonTools.GetScreenPosition(Vector3.Zero));
        Assert.Contains("MainCamera", error.Message);

        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        var world = new Vector3(1.5f, -2f, 3f);
        var screen = CommonTools.ScreenPosition(world);

        // The screen point keeps the depth in Z, which the way back needs. Passing that depth as a
        // separate argument, with zero in the vector, must lead to the same world point.
        Assert.Equal(world.X, CommonTools.CamWorldPosition(screen).X, 3);
        Assert.Equal(world.Y, CommonTools.CamWorldPosition(new Vector3(screen.X, screen.Y, 0), screen.Z).Y, 3);
        // The point lies straight ahead of the camera, on its axis, so it must land in the middle
        // of the screen.
        Assert.Equal(new Vector2(Screen.width / 2f, Screen.height / 2f), new Vector2(CommonTools.GetScreenPosition(new Vector3(0, 0, 5)).X, CommonTools.GetScreenPosition(new Vector3(0, 0, 5)).Y));
    }

    [Fact]
    public void The_pointer_ray_hits_what_lies_under_the_pointer()
    {
        // The ray needs both systems: physics to find colliders and input to supply the pointer
        // position.
        EngineLoop.AddSystem(new PhysicsSystem());
        var input = new ScriptedInputSource();
        EngineLoop.AddSystem(new InputSystem(input));
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        var box = new GameObject("Box");
        box.AddComponent<BoxCollider>();
        var other = new GameObject("Other");
        other.transform.position = new Vector3(50, 0, 0);
        other.AddComponent<BoxCollider>();

        // The pointer in the middle of the screen sends the ray along the camera axis, through the
        // box at the origin and far from the one at X = 50. The frame lets the input system take
        // in the pushed event.
        input.Push(InputEvent.PointerMove(Screen.width / 2f, Screen.height / 2f));
        Frames(1);

        Assert.True(CommonTools.MainCamHitTar(box));
        Assert.False(CommonTools.MainCamHitTar(other));
        Assert.Single(CommonTools.MainCamRayHit());
    }
}
