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

    private Vector2? _lastCentre;

    /// <summary>The gate or point the crowd is being led to, in the course frame; none when nothing is steered.</summary>
    public Vector2? Target { get; private set; }

    /// <summary>The wheel angle wanted for this frame, in the wheel's degrees.</summary>
    public float Decide(ScreenView view, float frameTime)
    {
        if (view.Balls.Count == 0)
        {
            _lastCentre = null;
            Target = null;
            return 0f;
        }
        var centre = Centre(view.Balls);
        var velocity = _lastCentre is { } last && frameTime > 0 ? (centre - last) / frameTime : Vector2.Zero;
        _lastCentre = centre;

        Target = ChooseTarget(view, centre);
        if (Target is not { } target) return 0f;
        var width = view.ScreenWidth;
        var push = Gain * (target.X - centre.X) / width - Damping * velocity.X / width;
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

    private static Vector2? ChooseTarget(ScreenView view, Vector2 centre)
    {
        var band = RowBand * view.ScreenWidth;
        var ahead = view.Gates.Where(g => g.Position.Y < centre.Y - band / 2f).OrderByDescending(g => g.Position.Y).ToList();
        if (ahead.Count == 0) return view.Container;
        var rowHeight = ahead[0].Position.Y;
        var row = ahead.Where(g => rowHeight - g.Position.Y < band).ToList();
        var best = row.Where(g => g.Kind == GateKind.Multiplier && g.Label > 0).OrderByDescending(g => g.Label).FirstOrDefault();
        if (best.HalfWidth > 0 || best.Label > 0) return best.Position;
        var chain = row.FirstOrDefault(g => g.Kind == GateKind.Chain);
        if (chain.HalfWidth > 0) return chain.Position;
        return ClearestWayPast(row, centre, view.Container);
    }

    /// <summary>The point of the row farthest from every harmful gate, preferring the container's side.</summary>
    private static Vector2 ClearestWayPast(List<GateSight> row, Vector2 centre, Vector2? container)
    {
        var left = row.Min(g => g.Position.X - g.HalfWidth) - row.Max(g => g.HalfWidth);
        var right = row.Max(g => g.Position.X + g.HalfWidth) + row.Max(g => g.HalfWidth);
        var y = row[0].Position.Y;
        var preferred = container?.X ?? centre.X;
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
