using System.Numerics;

namespace Pellivar.App.Autoplay;

/// <summary>The steering wheel as it appears on screen: its centre and radius in pixels.</summary>
public readonly record struct WheelView(Vector2 Center, float Radius);

/// <summary>What a gate or zone on the course means to a player.</summary>
public enum GateKind
{
    /// <summary>Adds balls; its label shows how many per ball.</summary>
    Multiplier,
    /// <summary>Takes every n-th ball.</summary>
    Division,
    /// <summary>Swallows the number of balls on its label.</summary>
    Subtraction,
    /// <summary>Balls that touch it are gone.</summary>
    KillZone,
    /// <summary>A barrier that opens under enough balls.</summary>
    Chain,
}

/// <summary>A gate seen on screen: its kind, the number on its label (0 when it shows none), its centre and half width in pixels.</summary>
public readonly record struct GateSight(GateKind Kind, int Label, Vector2 Position, float HalfWidth);

/// <summary>
/// One frame's look at the screen, in pixels with the origin at the bottom-left. Positions of the
/// course, its gates and the balls are also given in the course's own upright frame: turned back by
/// the angle the course shows, about its pivot, so that "below" means further along the course.
/// </summary>
public sealed class ScreenView
{
    public WheelView? Wheel { get; init; }

    /// <summary>The angle the course shows, in degrees, counter-clockwise positive.</summary>
    public float CourseAngle { get; init; }

    /// <summary>Balls still on the course (not yet in the container), in the course frame.</summary>
    public IReadOnlyList<Vector2> Balls { get; init; } = [];

    /// <summary>Gates still on the course, in the course frame.</summary>
    public IReadOnlyList<GateSight> Gates { get; init; } = [];

    /// <summary>The container's mouth, in the course frame; none when it is not in view.</summary>
    public Vector2? Container { get; init; }

    /// <summary>Half the width of the container's opening, in pixels.</summary>
    public float ContainerHalfWidth { get; init; }

    /// <summary>True while a result panel covers the level: there is nothing left to steer.</summary>
    public bool LevelOver { get; init; }

    /// <summary>Screen width in pixels; the pilot measures distances against it.</summary>
    public float ScreenWidth { get; init; } = 1;
}
