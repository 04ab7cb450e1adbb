using System.Numerics;

namespace Pellivar.App.Autoplay;

/// <summary>
/// Decides how far to turn the wheel from what is on screen: it leads the biggest group of balls,
/// across the course, towards the most rewarding gate of the next row below it (a multiplier with
/// the biggest label, else a chain, else the way clear of harmful gates), and once every row is
/// passed, towards the container; a group that stops getting lower is rocked loose. Turning the
/// course clockwise rolls the balls to the right. One decision per frame, on the main thread.
/// </summary>
public sealed class CrowdPilot
{
    /// <summary>Course tilt in degrees per screen width of distance to the target.</summary>
    private const float Gain = 100f;

    /// <summary>Course tilt in degrees per screen width per second of sideways crowd speed, against it.</summary>
    private const float Damping = 45f;

    /// <summary>
    /// Steering never asks the course to lean further than this, in degrees: a gentle lean keeps the
    /// crowd together, so more of it goes through each multiplier before the gate closes.
    /// </summary>
    private const float MaxTilt = 20f;

    /// <summary>How far the course leans while rocking a stuck crowd loose, in degrees: enough to tip it off any ledge.</summary>
    private const float RockTilt = 26f;

    /// <summary>How much of the course's tilt follows from one degree of wheel (the wheel's shown turn is 1.8 times its angle).</summary>
    private const float TiltPerWheelDegree = 1.8f;

    /// <summary>Gates whose height differs by less than this share of the screen width count as one row.</summary>
    private const float RowBand = 0.06f;

    /// <summary>Seconds without the crowd getting lower after which the course is rocked to shake it loose.</summary>
    private const float StallSeconds = 2.5f;

    /// <summary>Seconds the course leans to one side while rocking.</summary>
    private const float RockSeconds = 1.2f;

    /// <summary>Pixels the crowd must drop to count as moving on.</summary>
    private const float Progress = 12f;

    private int _lastStage = -1;
    private Vector2 _lastCentre;
    private float _lowestY = float.PositiveInfinity;
    private float _stalled;
    private float _rocked;

    /// <summary>The gate or point the crowd is being led to, in the course frame; none when nothing is steered.</summary>
    public Vector2? Target { get; private set; }

    /// <summary>The wheel angle wanted for this frame, in the wheel's degrees.</summary>
    public float Decide(ScreenView view, float frameTime)
    {
        Target = null;
        if (view.Balls.Count == 0)
        {
            _lastStage = -1;
            return 0f;
        }
        var band = RowBand * view.ScreenWidth;
        var rows = Rows(view.Gates, band);
        // Each ball is headed for the first row below it; the pilot follows the biggest group.
        var stages = view.Balls.GroupBy(b => StageOf(b, rows, band / 2f)).ToList();
        var bulk = stages.OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).First();
        // Balls bounce back above a row they have passed; going back to an earlier row needs a clearly bigger group.
        var current = stages.FirstOrDefault(g => g.Key == _lastStage);
        if (current is not null && bulk.Key < current.Key && bulk.Count() < current.Count() * 1.5f) bulk = current;
        var stage = bulk.Key;
        var centre = Centre(bulk.ToList());
        var velocity = stage == _lastStage && frameTime > 0 ? (centre - _lastCentre) / frameTime : Vector2.Zero;
        if (stage != _lastStage) _lowestY = float.PositiveInfinity;
        _lastStage = stage;
        _lastCentre = centre;
        if (Rocking(view.Balls, frameTime) is { } side) return SafeRock(side, centre, view.Gates, band);

        var (aim, halfWidth) = stage < rows.Count ? AimIn(rows[stage], view.Container) : (view.Container, view.ContainerHalfWidth);
        if (aim is not { } wanted) return 0f;
        var point = StopShortOfDangers(wanted, centre, view.Gates, band);
        Target = point;
        // A crowd already over the opening needs no push; only the distance beyond its middle part counts.
        var slack = halfWidth * 0.6f;
        var offset = point.X - centre.X;
        var error = offset - Math.Clamp(offset, -slack, slack);
        var width = view.ScreenWidth;
        var push = Gain * error / width - Damping * velocity.X / width;
        var tilt = Math.Clamp(push, -MaxTilt, MaxTilt);
        // A clockwise course (negative angle) rolls the balls right, and a positive wheel angle turns it clockwise.
        return tilt / TiltPerWheelDegree;
    }

    /// <summary>
    /// Balls that stop getting lower are stuck on a ledge or in a pile: then the course leans
    /// fully to one side and the other in turn until they move on. Gives the side (1 or −1) to
    /// lean to, or none while the crowd moves.
    /// </summary>
    private float? Rocking(IReadOnlyList<Vector2> balls, float frameTime)
    {
        var lowest = balls.Min(b => b.Y);
        if (lowest < _lowestY - Progress)
        {
            _lowestY = lowest;
            _stalled = 0f;
            _rocked = 0f;
            return null;
        }
        _stalled += frameTime;
        if (_stalled < StallSeconds) return null;
        _rocked += frameTime;
        return (int)(_rocked / RockSeconds) % 2 == 0 ? 1f : -1f;
    }

    /// <summary>
    /// The wheel angle of a rock to <paramref name="side"/> (1 rolls the balls right, −1 left),
    /// or none when a harmful gate lies on that side at about the crowd's height.
    /// </summary>
    private static float SafeRock(float side, Vector2 centre, IReadOnlyList<GateSight> gates, float band)
    {
        var guarded = gates.Any(g => IsDanger(g) && g.Position.Y < centre.Y + band && g.Position.Y > centre.Y - 3f * band
            && MathF.Sign(g.Position.X - centre.X) == MathF.Sign(side));
        return guarded ? 0f : side * RockTilt / TiltPerWheelDegree;
    }

    private static Vector2 Centre(IReadOnlyList<Vector2> balls)
    {
        var sum = Vector2.Zero;
        foreach (var b in balls) sum += b;
        return sum / balls.Count;
    }

    /// <summary>The gates in rows from the top of the course down; gates of about the same height share a row.</summary>
    private static List<List<GateSight>> Rows(IReadOnlyList<GateSight> gates, float band)
    {
        var rows = new List<List<GateSight>>();
        foreach (var gate in gates.OrderByDescending(g => g.Position.Y))
        {
            if (rows.Count > 0 && rows[^1][0].Position.Y - gate.Position.Y < band) rows[^1].Add(gate);
            else rows.Add([gate]);
        }
        return rows;
    }

    /// <summary>
    /// The index of the first row still ahead of the ball; the number of rows when only the
    /// container is left. A ball level with a row of multipliers is in it and so past it; a ball
    /// level with a harmful gate is still beside it until it has dropped below its lower edge.
    /// </summary>
    private static int StageOf(Vector2 ball, List<List<GateSight>> rows, float margin)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var edge = rows[i].Any(IsDanger) ? -margin : margin;
            if (rows[i][0].Position.Y + edge < ball.Y) return i;
        }
        return rows.Count;
    }

    private static bool IsDanger(GateSight g) => g.Kind is GateKind.KillZone or GateKind.Subtraction;

    /// <summary>
    /// Moves the aim back to the near edge of a harmful gate that lies, about level with the
    /// crowd, between the crowd and the aim: the crowd would roll through it on the way.
    /// </summary>
    private static Vector2 StopShortOfDangers(Vector2 aim, Vector2 centre, IReadOnlyList<GateSight> gates, float band)
    {
        var x = aim.X;
        foreach (var g in gates)
        {
            if (!IsDanger(g) || g.Position.Y > centre.Y + band || g.Position.Y < centre.Y - 2f * band) continue;
            var near = centre.X < g.Position.X ? g.Position.X - g.HalfWidth - band : g.Position.X + g.HalfWidth + band;
            if (centre.X < g.Position.X && x > near) x = MathF.Max(MathF.Min(x, near), centre.X);
            else if (centre.X > g.Position.X && x < near) x = MathF.Min(MathF.Max(x, near), centre.X);
        }
        return aim with { X = x };
    }

    /// <summary>Where to go through a row: its biggest multiplier, else its chain, else the clearest way past the rest.</summary>
    private static (Vector2? Point, float HalfWidth) AimIn(List<GateSight> row, Vector2? container)
    {
        var multipliers = row.Where(g => g.Kind == GateKind.Multiplier && g.Label > 0).ToList();
        if (multipliers.Count > 0)
        {
            var best = multipliers.MaxBy(g => g.Label);
            return (best.Position, best.HalfWidth);
        }
        var chain = row.FirstOrDefault(g => g.Kind == GateKind.Chain);
        if (chain.HalfWidth > 0) return (chain.Position, chain.HalfWidth);
        // Only gates that take many balls are worth a detour; a division costs less than the swing round it.
        var dangers = row.Where(IsDanger).ToList();
        var home = new Vector2(container?.X ?? row[0].Position.X, row[0].Position.Y);
        if (dangers.Count == 0 || dangers.All(g => MathF.Abs(home.X - g.Position.X) > g.HalfWidth * 1.5f)) return (home, 0f);
        return (ClearestWayPast(dangers, container), 0f);
    }

    /// <summary>The point of the row farthest from every harmful gate, preferring the container's side.</summary>
    private static Vector2 ClearestWayPast(List<GateSight> row, Vector2? container)
    {
        var left = row.Min(g => g.Position.X - g.HalfWidth) - row.Max(g => g.HalfWidth);
        var right = row.Max(g => g.Position.X + g.HalfWidth) + row.Max(g => g.HalfWidth);
        var y = row[0].Position.Y;
        var preferred = container?.X ?? (left + right) / 2f;
        var bestX = preferred;
        var bestScore = float.NegativeInfinity;
        for (var i = 0; i <= 40; i++)
        {
            var x = left + (right - left) * i / 40f;
            var clearance = row.Min(g => MathF.Abs(x - g.Position.X) - g.HalfWidth);
            var score = clearance - 0.1f * MathF.Abs(x - preferred);
            if (score > bestScore)
            {
                bestScore = score;
                bestX = x;
            }
        }
        return new Vector2(bestX, y);
    }
}
