using System.Numerics;

namespace Pellivar.Engine.UI;

/// <summary>
/// The part of an image's rectangle that shows, as triangles in unit coordinates ((0, 0) the
/// bottom-left corner, (1, 1) the top-right), for a renderer to map onto the screen and the
/// sprite. Pure functions; any thread.
/// </summary>
public static class ImageGeometry
{
    private const float RadialStepDegrees = 10f;

    /// <summary>Fills <paramref name="triangles"/> (cleared first; three points per triangle) with the visible part of <paramref name="image"/>.</summary>
    public static void Visible(Image image, List<Vector2> triangles)
    {
        triangles.Clear();
        if (image.type != Image.Type.Filled)
        {
            Box(0, 0, 1, 1, triangles);
            return;
        }
        var amount = image.fillAmount;
        if (amount <= 0f) return;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                if (image.fillOrigin == (int)Image.OriginHorizontal.Right) Box(1 - amount, 0, 1, 1, triangles);
                else Box(0, 0, amount, 1, triangles);
                break;
            case Image.FillMethod.Vertical:
                if (image.fillOrigin == (int)Image.OriginVertical.Top) Box(0, 1 - amount, 1, 1, triangles);
                else Box(0, 0, 1, amount, triangles);
                break;
            case Image.FillMethod.Radial360:
                Radial(StartAngle(image.fillOrigin), amount, image.fillClockwise, triangles);
                break;
        }
    }

    /// <summary>
    /// A sliced image as triangles: <paramref name="positions"/> in unit coordinates of a rectangle
    /// of <paramref name="size"/> units and the matching <paramref name="uvs"/> in unit coordinates of
    /// the sprite (both cleared first). The border keeps one unit per sprite pixel; a rectangle
    /// too small for it shrinks the border in proportion.
    /// </summary>
    public static void Sliced(Vector2 size, Vector2 spriteSize, Vector4 border, List<Vector2> positions, List<Vector2> uvs)
    {
        positions.Clear();
        uvs.Clear();
        if (size.X <= 0 || size.Y <= 0 || spriteSize.X <= 0 || spriteSize.Y <= 0) return;
        var (x, u) = Cuts(size.X, spriteSize.X, border.X, border.Z);
        var (y, v) = Cuts(size.Y, spriteSize.Y, border.Y, border.W);
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (x[i + 1] - x[i] <= 0 || y[j + 1] - y[j] <= 0) continue;
                Box(x[i], y[j], x[i + 1], y[j + 1], positions);
                Box(u[i], v[j], u[i + 1], v[j + 1], uvs);
            }
        }
    }

    // Where the three columns (or rows) of a sliced image start and end, on the rectangle and on the sprite.
    private static (float[] Positions, float[] Uvs) Cuts(float length, float spriteLength, float low, float high)
    {
        var shrink = low + high > length ? length / (low + high) : 1f;
        return (
            [0f, low * shrink / length, 1f - high * shrink / length, 1f],
            [0f, low / spriteLength, 1f - high / spriteLength, 1f]);
    }

    /// <summary>The visible part of a rectangle of <paramref name="size"/> holding a sprite of <paramref name="spriteSize"/> with its proportions kept: a centred box in unit coordinates.</summary>
    public static (Vector2 Min, Vector2 Max) PreservedAspect(Vector2 size, Vector2 spriteSize)
    {
        if (size.X <= 0 || size.Y <= 0 || spriteSize.X <= 0 || spriteSize.Y <= 0) return (Vector2.Zero, Vector2.One);
        var rectAspect = size.X / size.Y;
        var spriteAspect = spriteSize.X / spriteSize.Y;
        if (spriteAspect > rectAspect)
        {
            var h = rectAspect / spriteAspect;
            return (new Vector2(0, (1 - h) / 2), new Vector2(1, (1 + h) / 2));
        }
        var w = spriteAspect / rectAspect;
        return (new Vector2((1 - w) / 2, 0), new Vector2((1 + w) / 2, 1));
    }

    // Degrees counter-clockwise from the right, for the origins Bottom, Right, Top, Left.
    private static float StartAngle(int origin) => origin switch
    {
        (int)Image.Origin360.Right => 0f,
        (int)Image.Origin360.Top => 90f,
        (int)Image.Origin360.Left => 180f,
        _ => 270f,
    };

    private static void Box(float x0, float y0, float x1, float y1, List<Vector2> into)
    {
        into.Add(new Vector2(x0, y0));
        into.Add(new Vector2(x1, y0));
        into.Add(new Vector2(x1, y1));
        into.Add(new Vector2(x0, y0));
        into.Add(new Vector2(x1, y1));
        into.Add(new Vector2(x0, y1));
    }

    // A fan about the centre, sweeping amount × 360 degrees; each ray ends on the square's edge,
    // and the square's corners are added so the edge between two rays stays straight.
    private static void Radial(float start, float amount, bool clockwise, List<Vector2> into)
    {
        var sweep = amount * 360f * (clockwise ? -1f : 1f);
        var angles = new List<float> { 0f };
        for (var a = RadialStepDegrees; a < MathF.Abs(sweep); a += RadialStepDegrees) angles.Add(a);
        foreach (var corner in new[] { 45f, 135f, 225f, 315f })
        {
            var along = clockwise ? Repeat(start - corner) : Repeat(corner - start);
            if (along > 0 && along < MathF.Abs(sweep)) angles.Add(along);
        }
        angles.Add(MathF.Abs(sweep));
        angles.Sort();
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 1; i < angles.Count; i++)
        {
            if (angles[i] - angles[i - 1] < 1e-4f) continue;
            into.Add(centre);
            into.Add(EdgePoint(start + angles[i - 1] * MathF.Sign(sweep)));
            into.Add(EdgePoint(start + angles[i] * MathF.Sign(sweep)));
        }
    }

    private static float Repeat(float degrees)
    {
        var r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }

    private static Vector2 EdgePoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }
}
