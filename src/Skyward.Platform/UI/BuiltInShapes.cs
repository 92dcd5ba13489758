using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.UI;

/// <summary>
/// Plain white shapes drawn by code for widgets to tint ("sprite": "UI/Shapes/Circle"): a disc, a ring, a
/// soft glow and a soft-edged disc. Edges are anti-aliased over one pixel, so a tinted image reads as round at
/// any size. The engine
/// registers it as a last resort, so a picture file of the same path takes precedence. Each shape is drawn on
/// first use per engine.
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

    /// <summary>Resource paths of every built-in shape.</summary>
    public static IEnumerable<string> Paths => Coverage.Keys.Select(k => Folder + k);

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(Texture2D))) return null;
        if (!path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase)) return null;
        return Coverage.TryGetValue(path[Folder.Length..], out var coverage) ? Draw(path, coverage) : null;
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
