using System.Numerics;

namespace Skyward.Platform.UI;

/// <summary>A corner of a widget triangle: screen pixels (origin top-left) and texture coordinates (0..1, v = 0 at the picture's top row).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// Turns an image command into textured triangles (three vertices each) that a front end can draw as they
/// are, tinted by the command's colour: one quad for a simple image, nine for a sliced one (borders kept at
/// their pixel size, scaled with the canvas), a fan for a filled one. Turns and scales are already in the
/// positions. Images without a texture get texture coordinates over the unit square.
/// </summary>
public static class UiGeometry
{
    [ThreadStatic] private static List<Vector2>? t_fan;

    public static void BuildTriangles(in UiDrawCommand command, List<UiVertex> vertices)
    {
        if (command.Kind != UiDrawKind.Image) return;
        switch (command.ImageType)
        {
            case ImageType.Filled:
                BuildFilled(command, vertices);
                break;
            case ImageType.Sliced:
                BuildSliced(command, vertices);
                break;
            default:
                Quad(command, vertices, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f);
                break;
        }
    }

    private static void BuildFilled(in UiDrawCommand c, List<UiVertex> vertices)
    {
        var fan = t_fan ??= new List<Vector2>(8);
        ImageFill.BuildFan(c.FillMethod, c.FillOrigin, c.FillAmount, c.FillClockwise, fan);
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            vertices.Add(Vertex(c, fan[0].X, fan[0].Y, fan[0].X, fan[0].Y));
            vertices.Add(Vertex(c, fan[i].X, fan[i].Y, fan[i].X, fan[i].Y));
            vertices.Add(Vertex(c, fan[i + 1].X, fan[i + 1].Y, fan[i + 1].X, fan[i + 1].Y));
        }
    }

    private static void BuildSliced(in UiDrawCommand c, List<UiVertex> vertices)
    {
        var w = c.Width;
        var h = c.Height;
        var source = c.SourceRect;
        if (w <= 0f || h <= 0f || source.Width <= 0f || source.Height <= 0f)
        {
            Quad(c, vertices, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f);
            return;
        }
        // border sizes on screen (left, top, right, bottom), shrunk together when the quad is too small for them
        var scale = c.BorderScale > 0f ? c.BorderScale : 1f;
        float left = c.Border.X * scale, bottom = c.Border.Y * scale, right = c.Border.Z * scale, top = c.Border.W * scale;
        if (left + right > w)
        {
            var k = w / (left + right);
            left *= k;
            right *= k;
        }
        if (top + bottom > h)
        {
            var k = h / (top + bottom);
            top *= k;
            bottom *= k;
        }
        Span<float> xs = [0f, left / w, 1f - right / w, 1f];
        Span<float> ys = [0f, top / h, 1f - bottom / h, 1f];
        Span<float> us = [0f, c.Border.X / source.Width, 1f - c.Border.Z / source.Width, 1f];
        Span<float> vs = [0f, c.Border.W / source.Height, 1f - c.Border.Y / source.Height, 1f];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
            Quad(c, vertices, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1]);
        }
    }

    private static void Quad(in UiDrawCommand c, List<UiVertex> vertices, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1)
    {
        var tl = Vertex(c, x0, y0, u0, v0);
        var tr = Vertex(c, x1, y0, u1, v0);
        var br = Vertex(c, x1, y1, u1, v1);
        var bl = Vertex(c, x0, y1, u0, v1);
        vertices.Add(tl);
        vertices.Add(bl);
        vertices.Add(br);
        vertices.Add(tl);
        vertices.Add(br);
        vertices.Add(tr);
    }

    /// <summary>A point at unit position (x, y) of the quad with unit source coordinates (u, v) of the sprite region.</summary>
    private static UiVertex Vertex(in UiDrawCommand c, float x, float y, float u, float v)
    {
        var position = c.MapUnit(x, y);
        var size = c.TextureSize;
        if (c.Texture == null || size.X <= 0f || size.Y <= 0f) return new UiVertex(position, new Vector2(u, v));
        var s = c.SourceRect;
        return new UiVertex(position, new Vector2((s.X + u * s.Width) / size.X, (s.Y + v * s.Height) / size.Y));
    }
}
