using System.Numerics;

namespace Pellivar.App.Autoplay;

/// <summary>
/// Decides how far to turn the wheel from what is on screen: it leads the crowd's centre, across
/// the course, towards the most rewarding gate still below it (a multiplier with the biggest
/// label, else the clearest way past the harmful ones), and once no gate is left, towards the
/// container. Turning the course clockwise rolls the balls to the right. One decision per frame.
/// </summary>
public sealed class CrowdPilot
{
    /// <summary>Course tilt in degrees per screen width of distance to the target.</summary>
    private const float Gain = 160f;

    /// <summary>Course tilt in degrees per screen width per second of sideways crowd speed, against it.</summary>
    private const float Damping = 45f;

    /// <summary>The course is never asked to lean further than this, in degrees.</summary>
    private const float MaxTilt = 32f;

    /// <summary>How much of the course's tilt follows from one degree of wheel (the wheel's shown turn is 1.8 times its angle).</summary>
    private const float TiltPerWheelDegree = 1.8f;

    /// <summary>Gates whose height differs by less than this share of the screen width count as one row.</summary>
    private const float RowBand = 0.06f;

    private int _lastStage = -1;
    private Vector2 _lastCentre;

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
        var rows = Rows(view.Gates, RowBand * view.ScreenWidth);
        // Each ball is headed for the first row below it; the pilot follows the biggest group.
        var stages = view.Balls.GroupBy(b => StageOf(b, rows)).ToList();
        var bulk = stages.OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).First();
        var stage = bulk.Key;
        var centre = Centre(bulk.ToList());
        var velocity = stage == _lastStage && frameTime > 0 ? (centre - _lastCentre) / frameTime : Vector2.Zero;
        _lastStage = stage;
        _lastCentre = centre;

        Target = stage < rows.Count ? AimIn(rows[stage], view.Container) : view.Container;
        if (Target is not { } aim) return 0f;
        var width = view.ScreenWidth;
        var push = Gain * (aim.X - centre.X) / width - Damping * velocity.X / width;
        var tilt = Math.Clamp(push, -MaxTilt, MaxTilt);
        // A clockwise course (negative angle) rolls the balls right, and a positive wheel angle turns it clockwise.
        return tilt / TiltPerWheelDegree;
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

    /// <summary>The index of the first row below the ball; the number of rows when only the container is left.</summary>
    private static int StageOf(Vector2 ball, List<List<GateSight>> rows)
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i][0].Position.Y < ball.Y) return i;
        return rows.Count;
    }

    /// <summary>Where to go through a row: its biggest multiplier, else its chain, else the clearest way past the rest.</summary>
    private static Vector2 AimIn(List<GateSight> row, Vector2? container)
    {
        var multipliers = row.Where(g => g.Kind == GateKind.Multiplier && g.Label > 0).ToList();
        if (multipliers.Count > 0) return multipliers.MaxBy(g => g.Label).Position;
        var chain = row.FirstOrDefault(g => g.Kind == GateKind.Chain);
        if (chain.HalfWidth > 0) return chain.Position;
        return ClearestWayPast(row, container);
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
