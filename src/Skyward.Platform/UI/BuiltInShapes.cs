using System.Numerics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.UI;

/// <summary>
/// Plain white shapes drawn by code for widgets to tint ("sprite": "UI/Shapes/Circle"): a disc, a ring, a
/// soft glow, a soft-edged disc (shadows), sights (a cross-hair, a flight-path marker: a ring with wings and a
/// fin), and rounded panels meant to be sliced ("Rounded", "RoundedSmall", "RoundedOutline": their
/// corners keep their size however large the image, see <see cref="SliceBorder"/>). Edges are anti-aliased
/// over one pixel, so a tinted image reads as round at any size. The engine registers it as a last resort, so
/// a picture file of the same path takes precedence. Each shape is drawn on first use per engine.
/// </summary>
public sealed class BuiltInShapes : IResourceProvider
{
    public const string Folder = "UI/Shapes/";
    private const int Size = 128;

    private static readonly Dictionary<string, Func<float, float>> Coverage = new(StringComparer.OrdinalIgnoreCase)
    {
        // r is the distance from the centre in pixels of a 128-pixel picture (radius 64)
        ["Circle"] = r => Edge(63.5f - r),
        ["Ring"] = r => MathF.Min(Edge(63.5f - r), Edge(r - 55.5f)),
        ["Glow"] = r => r >= 64f ? 0f : MathF.Pow(1f - r / 64f, 1.6f),
        // a disc whose outer third fades out smoothly: a soft blob (shadows)
        ["SoftDisc"] = r => SmoothStep(Mathf.Clamp01((64f - r) / 22f)),
    };

    private const int SlicedSize = 64;

    // rounded panels: corner radius in pixels of a 64-pixel picture, and the outline's thickness (0: filled)
    private static readonly Dictionary<string, (float Corner, float Outline)> Rounded = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Rounded"] = (22f, 0f),
        ["RoundedSmall"] = (10f, 0f),
        ["RoundedOutline"] = (22f, 3f),
    };

    // sights, as distance fields over the picture's −1..1 square (y up)
    private static readonly Dictionary<string, Func<Vector2, float>> Sights = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Crosshair"] = p =>
        {
            var d = ShapeField.Union(ShapeField.Ring(p, Vector2.Zero, 0.28f, 0.08f), ShapeField.Circle(p, Vector2.Zero, 0.04f));
            d = ShapeField.Union(d, ShapeField.Segment(p, new Vector2(0.41f, 0f), new Vector2(0.94f, 0f), 0.03f));
            d = ShapeField.Union(d, ShapeField.Segment(p, new Vector2(-0.41f, 0f), new Vector2(-0.94f, 0f), 0.03f));
            d = ShapeField.Union(d, ShapeField.Segment(p, new Vector2(0f, 0.41f), new Vector2(0f, 0.94f), 0.03f));
            return ShapeField.Union(d, ShapeField.Segment(p, new Vector2(0f, -0.41f), new Vector2(0f, -0.94f), 0.03f));
        },
        ["FlightPathMarker"] = p =>
        {
            var d = ShapeField.Ring(p, Vector2.Zero, 0.25f, 0.09f);
            d = ShapeField.Union(d, ShapeField.Segment(p, new Vector2(0.3f, 0f), new Vector2(0.87f, 0f), 0.045f));
            d = ShapeField.Union(d, ShapeField.Segment(p, new Vector2(-0.3f, 0f), new Vector2(-0.87f, 0f), 0.045f));
            return ShapeField.Union(d, ShapeField.Segment(p, new Vector2(0f, 0.3f), new Vector2(0f, 0.6f), 0.045f));
        },
    };

    /// <summary>Resource paths of every built-in shape.</summary>
    public static IEnumerable<string> Paths => Coverage.Keys.Concat(Sights.Keys).Concat(Rounded.Keys).Select(k => Folder + k);

    /// <summary>
    /// Slicing borders (left, bottom, right, top, in picture pixels) of a built-in shape meant to be sliced;
    /// zero for every other path.
    /// </summary>
    public static Vector4 SliceBorder(string path)
    {
        if (!path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase)) return Vector4.Zero;
        return Rounded.TryGetValue(path[Folder.Length..], out var r) ? new Vector4(MathF.Ceiling(r.Corner) + 2f) : Vector4.Zero;
    }

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(Texture2D))) return null;
        if (!path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase)) return null;
        var key = path[Folder.Length..];
        if (Rounded.TryGetValue(key, out var r)) return DrawRounded(path, r.Corner, r.Outline);
        if (Sights.TryGetValue(key, out var sight)) return ShapeField.Draw(path, Size, sight);
        return Coverage.TryGetValue(key, out var coverage) ? Draw(path, coverage) : null;
    }

    private static Texture2D DrawRounded(string name, float cornerPixels, float outlinePixels)
    {
        var unit = 2f / SlicedSize;
        var corner = cornerPixels * unit;
        var outline = outlinePixels * unit;
        return ShapeField.Draw(name, SlicedSize, p =>
        {
            var box = ShapeField.Box(p, Vector2.Zero, new Vector2(1f - unit * 0.5f), corner);
            return outline > 0f ? MathF.Abs(box + outline / 2f) - outline / 2f : box;
        });
    }

    private static Texture2D Draw(string name, Func<float, float> coverage)
    {
        var texture = new Texture2D(Size, Size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        const float centre = Size / 2f;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = x + 0.5f - centre;
            var dy = y + 0.5f - centre;
            var a = Mathf.Clamp01(coverage(MathF.Sqrt(dx * dx + dy * dy)));
            texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255f)));
        }
        texture.Apply();
        return texture;
    }

    private static float Edge(float inside) => Mathf.Clamp01(inside + 0.5f);

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);
}
