using System.Numerics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.UI;

/// <summary>
/// Plain white pictograms drawn by code for widgets to tint ("sprite": "UI/Icons/Flag"): a flag, a hoop, a
/// crate, a falling drop, a clock, a cross, a star, a flame, a padlock and a map pin. Each is drawn on first
/// use per engine, 4 × 4 samples a pixel so edges are smooth; a picture file of the same path takes precedence.
/// </summary>
public sealed class BuiltInIcons : IResourceProvider
{
    public const string Folder = "UI/Icons/";
    private const int Size = 128;
    private const int Samples = 4;

    /// <summary>Whether a point (x right, y up, both −1..1) is inside the icon.</summary>
    private static readonly Dictionary<string, Func<float, float, bool>> Shapes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Flag"] = (x, y) => Box(x, y, -0.62f, -0.9f, -0.48f, 0.9f) || Triangle(x, y, new(-0.48f, 0.9f), new(0.75f, 0.5f), new(-0.48f, 0.1f)),
        ["Hoop"] = (x, y) => Ring(x, y, 0.55f, 0.85f),
        ["Crate"] = (x, y) => Box(x, y, -0.8f, -0.8f, 0.8f, 0.8f) && !(Box(x, y, -0.62f, -0.62f, 0.62f, 0.62f) && !Band(x - y, 0.14f) && !Band(x + y, 0.14f)),
        ["Drop"] = (x, y) => x * x + (y + 0.25f) * (y + 0.25f) < 0.36f || Triangle(x, y, new(-0.52f, -0.05f), new(0f, 0.9f), new(0.52f, -0.05f)),
        ["Clock"] = (x, y) => Ring(x, y, 0.7f, 0.88f) || Box(x, y, -0.07f, -0.05f, 0.07f, 0.55f) || Box(x, y, -0.05f, -0.07f, 0.42f, 0.07f),
        ["Cross"] = (x, y) => Box(x, y, -0.25f, -0.8f, 0.25f, 0.8f) || Box(x, y, -0.8f, -0.25f, 0.8f, 0.25f),
        ["Star"] = StarShape,
        ["Flame"] = (x, y) => (x * x / 0.3f + (y + 0.35f) * (y + 0.35f) / 0.3f < 1f) || Triangle(x, y, new(-0.52f, -0.2f), new(0.1f, 0.92f), new(0.52f, -0.25f)),
        ["Lock"] = (x, y) => Box(x, y, -0.62f, -0.85f, 0.62f, 0.1f) || (Ring(x, y - 0.1f, 0.3f, 0.48f) && y > 0.1f),
        ["Pin"] = (x, y) => (Ring(x, y - 0.25f, 0f, 0.6f) && !Ring(x, y - 0.25f, 0f, 0.25f)) || Triangle(x, y, new(-0.5f, 0f), new(0f, -0.9f), new(0.5f, 0f)) && !Ring(x, y - 0.25f, 0f, 0.25f),
    };

    /// <summary>Resource paths of every built-in icon.</summary>
    public static IEnumerable<string> Paths => Shapes.Keys.Select(k => Folder + k);

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(Texture2D))) return null;
        if (!path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase)) return null;
        return Shapes.TryGetValue(path[Folder.Length..], out var inside) ? Draw(path, inside) : null;
    }

    private static Texture2D Draw(string name, Func<float, float, bool> inside)
    {
        var texture = new Texture2D(Size, Size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (var py = 0; py < Size; py++)
        for (var px = 0; px < Size; px++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var x = (px + (sx + 0.5f) / Samples) / Size * 2f - 1f;
                var y = 1f - (py + (sy + 0.5f) / Samples) / Size * 2f;
                if (inside(x, y)) hits++;
            }
            // rows run top-down in the picture
            texture.SetPixel32(px, Size - 1 - py, new Color32(255, 255, 255, (byte)(255 * hits / (Samples * Samples))));
        }
        texture.Apply();
        return texture;
    }

    private static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    private static bool Band(float d, float halfWidth) => MathF.Abs(d) <= halfWidth;

    private static bool Ring(float x, float y, float inner, float outer)
    {
        var r = MathF.Sqrt(x * x + y * y);
        return r >= inner && r <= outer;
    }

    private static bool Triangle(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        var p = new Vector2(x, y);
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var s1 = Side(p, a, b);
        var s2 = Side(p, b, c);
        var s3 = Side(p, c, a);
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    private static readonly Vector2[] StarOutline = Enumerable.Range(0, 10).Select(i =>
    {
        var r = i % 2 == 0 ? 0.95f : 0.4f;
        var a = i * MathF.PI / 5f;
        return new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r - 0.05f);
    }).ToArray();

    /// <summary>A five-pointed star, point up (even-odd test against its ten-cornered outline).</summary>
    private static bool StarShape(float x, float y)
    {
        var inside = false;
        for (int i = 0, j = StarOutline.Length - 1; i < StarOutline.Length; j = i++)
        {
            var a = StarOutline[i];
            var b = StarOutline[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
