using System.Numerics;

namespace Skyward.Platform.UI;

/// <summary>
/// The visible part of a filled image as a triangle fan in unit coordinates of the image's rectangle
/// (u right, v down, (0, 0) the top-left corner): the first point is the fan's centre, each following pair of
/// neighbours closes a triangle with it. The front end maps the points with <see cref="UiDrawCommand.MapUnit"/>
/// and takes texture coordinates from the same (u, v) across the source rectangle.
/// Origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corner 0 bottom-left,
/// 1 top-left, 2 top-right, 3 bottom-right; radial 180 the edge 0 bottom, 1 left, 2 top, 3 right; radial 360
/// starting from 0 bottom, 1 right, 2 top, 3 left. Clockwise is as seen on screen.
/// </summary>
public static class ImageFill
{
    public static void BuildFan(FillMethod method, int origin, float amount, bool clockwise, List<Vector2> points)
    {
        points.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        origin &= 3;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                var x0 = (origin & 1) == 0 ? 0f : 1f - amount;
                Quad(points, x0, 0f, x0 + amount, 1f);
                return;
            }
            case FillMethod.Vertical:
            {
                // in the y-up frame of the widget: bottom origin grows upwards
                var y0 = (origin & 1) == 0 ? 0f : 1f - amount;
                Quad(points, 0f, y0, 1f, y0 + amount);
                return;
            }
            case FillMethod.Radial90:
            {
                var (centre, cwStart) = origin switch
                {
                    0 => (new Vector2(0f, 0f), 90f),
                    1 => (new Vector2(0f, 1f), 0f),
                    2 => (new Vector2(1f, 1f), -90f),
                    _ => (new Vector2(1f, 0f), 180f),
                };
                Sweep(points, centre, cwStart, 90f, amount, clockwise);
                return;
            }
            case FillMethod.Radial180:
            {
                var (centre, cwStart) = origin switch
                {
                    0 => (new Vector2(0.5f, 0f), 180f),
                    1 => (new Vector2(0f, 0.5f), 90f),
                    2 => (new Vector2(0.5f, 1f), 0f),
                    _ => (new Vector2(1f, 0.5f), -90f),
                };
                Sweep(points, centre, cwStart, 180f, amount, clockwise);
                return;
            }
            default:
            {
                var cwStart = origin switch
                {
                    0 => -90f,
                    1 => 0f,
                    2 => 90f,
                    _ => 180f,
                };
                Sweep(points, new Vector2(0.5f, 0.5f), cwStart, 360f, amount, clockwise);
                return;
            }
        }
    }

    /// <summary>A rectangle given in the y-up unit frame, written as a fan in the y-down frame.</summary>
    private static void Quad(List<Vector2> points, float x0, float y0, float x1, float y1)
    {
        points.Add(ToDown(new Vector2(x0, y0)));
        points.Add(ToDown(new Vector2(x0, y1)));
        points.Add(ToDown(new Vector2(x1, y1)));
        points.Add(ToDown(new Vector2(x1, y0)));
    }

    /// <summary>
    /// A sector about <paramref name="centre"/> (y-up unit frame) clipped to the unit square. Clockwise fills
    /// start at <paramref name="cwStart"/> degrees and turn with decreasing angle; counter-clockwise ones start
    /// at the other end of the range and turn the other way.
    /// </summary>
    private static void Sweep(List<Vector2> points, Vector2 centre, float cwStart, float range, float amount, bool clockwise)
    {
        var start = clockwise ? cwStart : cwStart - range;
        var sweep = (clockwise ? -range : range) * amount;
        points.Add(ToDown(centre));
        points.Add(ToDown(Hit(centre, start)));
        // every corner of the square strictly inside the sweep becomes a fan point
        Span<float> corners = stackalloc float[4];
        var n = 0;
        foreach (var corner in stackalloc[] { new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f) })
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-12f) continue;
            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // how far along the sweep direction the corner lies, in 0..360
            var along = clockwise ? start - angle : angle - start;
            along = ((along % 360f) + 360f) % 360f;
            if (along > 1e-3f && along < MathF.Abs(sweep) - 1e-3f) corners[n++] = along;
        }
        corners[..n].Sort();
        for (var i = 0; i < n; i++) points.Add(ToDown(Hit(centre, start + (clockwise ? -corners[i] : corners[i]))));
        points.Add(ToDown(Hit(centre, start + sweep)));
    }

    /// <summary>Where a ray from <paramref name="from"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Hit(Vector2 from, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - from.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -from.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - from.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -from.Y / d.Y);
        if (float.IsPositiveInfinity(t)) t = 0f;
        var p = from + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    private static Vector2 ToDown(Vector2 up) => new(up.X, 1f - up.Y);
}
