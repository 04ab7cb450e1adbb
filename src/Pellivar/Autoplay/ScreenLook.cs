/*
 * Builds one ScreenView per call from the live scene. Capture reads the wheel and the result
 * panels first, then works out the course's tilt and pivot on screen. From these it makes one
 * transform that projects world points to pixels and turns them back upright. Ball, gate and
 * container positions go through that transform, so they can be compared with each other, while
 * the wheel stays in plain screen pixels. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;

namespace Pellivar.App.Autoplay;

/// <summary>
/// Looks at the running level the way a player looks at the screen: whatever the main camera
/// shows of the balls, the gates with their labels and the container, the course's tilt, the
/// wheel's place and whether a result panel is up. It never reads the game's bookkeeping.
/// Main thread, between frames.
/// </summary>
public static class ScreenLook
{
    public static ScreenView Capture()
    {
        var camera = Camera.main;
        var hud = InGameUI.instance;
        // A hidden header also counts as over, even with neither panel up; a missing HUD or a null
        // header does not.
        var levelOver = IsAlive(hud) && (hud!.levelCompletePanel is { activeInHierarchy: true } || hud.levelFailedPanel is { activeInHierarchy: true } || hud.header is { activeInHierarchy: false });
        var wheel = SeeWheel();
        var course = Player.instance;
        // Without a camera or a live course there is no frame to measure in, so balls and gates
        // stay empty, the container null and the angle 0; the wheel and the level state are still
        // reported.
        if (camera is null || !IsAlive(course)) return new ScreenView { Wheel = wheel, LevelOver = levelOver, ScreenWidth = Screen.width };

        // Folds the angle into a signed half turn either way, so 350 degrees becomes -10.
        var angle = Mathf.DeltaAngle(0f, course!.transform.eulerAngles.Z);
        var pivot = Flat(camera.WorldToScreenPoint(course.transform.position));
        // Turns by the opposite of the shown tilt, about the pivot's pixel position: a course
        // showing 10 degrees is turned by -10.
        var upright = Matrix3x2.CreateRotation(-angle * Mathf.Deg2Rad, pivot);
        Vector2 ToCourse(Vector3 world) => Vector2.Transform(Flat(camera.WorldToScreenPoint(world)), upright);

        var container = FillTriger.instance;
        var containerTransform = IsAlive(container) ? container!.transform : null;
        var balls = new List<Vector2>();
        foreach (var ball in GameObject.FindGameObjectsWithTag(BallTags.Ball))
        {
            if (!ball.activeInHierarchy) continue;
            // A ball counts as caught once it is parented under the container, not by where it
            // lies.
            if (containerTransform is not null && ball.transform.IsChildOf(containerTransform)) continue;
            var screen = camera.WorldToScreenPoint(ball.transform.position);
            // Tested on the raw screen point, before the turn, because an upright position can
            // fall outside the screen for a ball that is in view.
            if (!OnScreen(screen)) continue;
            balls.Add(Vector2.Transform(Flat(screen), upright));
        }

        var gates = new List<GateSight>();
        void See<T>(GateKind kind) where T : MonoBehaviour
        {
            // Gates get no on-screen test, so their positions may lie outside the screen.
            foreach (var gate in GameObject.FindObjectsOfType<T>())
            {
                if (!gate.isActiveAndEnabled) continue;
                var (centre, halfWidth) = Extent(gate.gameObject, ToCourse);
                gates.Add(new GateSight(kind, LabelOf(gate.gameObject), centre, halfWidth));
            }
        }
        See<Multiplicator>(GateKind.Multiplier);
        See<Division>(GateKind.Division);
        See<Subtraction>(GateKind.Subtraction);
        See<DestroyBal>(GateKind.KillZone);
        See<ChainTrigger>(GateKind.Chain);

        return new ScreenView
        {
            Wheel = wheel,
            CourseAngle = angle,
            Balls = balls,
            Gates = gates,
            Container = containerTransform is null ? null : ToCourse(containerTransform.position),
            ContainerHalfWidth = containerTransform is null ? 0f : Extent(containerTransform.gameObject, ToCourse).HalfWidth,
            LevelOver = levelOver,
            ScreenWidth = Screen.width,
        };
    }

    private static WheelView? SeeWheel()
    {
        var wheel = SteeringWheel.instance;
        if (!IsAlive(wheel) || !wheel!.gameObject.activeInHierarchy || wheel.transform is not RectTransform rect) return null;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = rect.gameObject.GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        var bottomLeft = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var topRight = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        var size = Vector2.Abs(topRight - bottomLeft);
        // The shorter side sets the radius: a 200 by 160 pixel rectangle gives 80.
        return new WheelView((bottomLeft + topRight) / 2f, MathF.Min(size.X, size.Y) / 2f);
    }

    /// <summary>The centre and half width of what the player sees of a gate: its trigger box, else its position.</summary>
    private static (Vector2 Centre, float HalfWidth) Extent(GameObject gate, Func<Vector3, Vector2> toCourse)
    {
        var box = gate.GetComponent<BoxCollider>();
        var t = gate.transform;
        var centre = box is null ? t.position : t.TransformPoint(box.center);
        // Half widths are in the gate's local units; its scale comes in through TransformPoint
        // below.
        var half = box is null ? 0.5f : box.size.X / 2f;
        var left = toCourse(t.TransformPoint((box?.center ?? Vector3.Zero) - new Vector3(half, 0, 0)));
        var right = toCourse(t.TransformPoint((box?.center ?? Vector3.Zero) + new Vector3(half, 0, 0)));
        return (toCourse(centre), Vector2.Distance(left, right) / 2f);
    }

    /// <summary>The number written on a gate, or 0 when it shows none.</summary>
    private static int LabelOf(GameObject gate)
    {
        // When the gate has no text beneath it, the search widens to its parent, which finds a
        // label placed beside it.
        var root = gate.transform.parent is { } p && gate.GetComponentInChildren<TextMesh>() is null ? p.gameObject : gate;
        foreach (var label in root.GetComponentsInChildren<TextMesh>())
        {
            // Keeps only the digits, so "x3" reads as 3 and a minus sign is lost; the gate's kind
            // tells what the number does. Digits too large for an int fail to parse and the next
            // label is tried.
            var digits = new string(label.text.Where(char.IsAsciiDigit).ToArray());
            if (digits.Length > 0 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        }
        return 0;
    }

    /// <summary>
    /// Depth must be positive, as a point behind the camera can still project to pixels within the
    /// screen's bounds.
    /// </summary>
    private static bool OnScreen(Vector3 screen) =>
        screen.Z > 0 && screen.X >= 0 && screen.Y >= 0 && screen.X <= Screen.width && screen.Y <= Screen.height;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);
}
