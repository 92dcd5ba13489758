namespace Skyward.Platform.Rendering;

/// <summary>
/// A drawing program known by name. The desktop renderer maps names to its programs: names containing
/// "Additive" add light, "Alpha Blended"/"Transparent"/"Fade" blend by alpha, "Multiply" darken what lies
/// behind (blob shadows), "Unlit" and "Particles" ignore the light, "Skybox" draws the six-faced sky; anything
/// else is lit and opaque.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    private Shader(string name) => Name = name;

    public string Name { get; }

    public const string DefaultName = "Standard";

    public static Shader Default => Find(DefaultName)!;

    /// <summary>The shader of a name; null for an empty name.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (s_lock)
        {
            if (!s_byName.TryGetValue(name, out var shader))
            {
                shader = new Shader(name);
                s_byName[name] = shader;
            }
            return shader;
        }
    }

    public BlendMode DefaultBlend =>
        Name.Contains("Additive", StringComparison.OrdinalIgnoreCase) ? BlendMode.Additive
        : Name.Contains("Multiply", StringComparison.OrdinalIgnoreCase) ? BlendMode.Multiply
        : Name.Contains("Alpha Blended", StringComparison.OrdinalIgnoreCase)
          || Name.Contains("Transparent", StringComparison.OrdinalIgnoreCase)
          || Name.Contains("Fade", StringComparison.OrdinalIgnoreCase) ? BlendMode.AlphaBlend
        : BlendMode.Opaque;

    public bool IsUnlit =>
        Name.Contains("Unlit", StringComparison.OrdinalIgnoreCase) || Name.Contains("Particles", StringComparison.OrdinalIgnoreCase)
        || DefaultBlend == BlendMode.Multiply || IsSkybox;

    public bool IsSkybox => Name.Contains("Skybox", StringComparison.OrdinalIgnoreCase);

    public override string ToString() => Name;
}

public enum BlendMode
{
    Opaque,
    AlphaBlend,
    Additive,

    /// <summary>
    /// Multiplies what lies behind by the surface: by its colour times its alpha (which "_Alfa" scales) where
    /// its picture is opaque, by 1 (no change) where the picture is transparent. Alpha is the light let through.
    /// </summary>
    Multiply,
}
