using System.Numerics;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// How a surface is drawn: a shader, the main colour and texture (with scale and offset), and named inputs
/// (floats, colours, vectors, textures, matrices) that shaders read by name ("_Alfa", "_Cube",
/// "_ReflectionTex", "_ProjMatrix", the sky box's "_FrontTex" … "_DownTex").
/// </summary>
public sealed class Material
{
    public const string ColorName = "_Color";
    public const string MainTextureName = "_MainTex";

    /// <summary>Opacity multiplier over the colour's alpha (1 when not set): the surface fades with it.</summary>
    public const string AlphaName = "_Alfa";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private Shader _shader = Shader.Default;
    private BlendMode? _blend;

    public Material() { }

    public Material(Shader? shader) => _shader = shader ?? Shader.Default;

    /// <summary>A copy with its own inputs (the textures themselves are shared).</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        _blend = source._blend;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._matrices) _matrices[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "Material";

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? Shader.Default;
    }

    /// <summary>The shader by name (for content files).</summary>
    public string ShaderName
    {
        get => _shader.Name;
        set => _shader = Shader.Find(value) ?? Shader.Default;
    }

    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;

    /// <summary>Blending; by default the shader's (additive, alpha or opaque).</summary>
    public BlendMode Blend
    {
        get => _blend ?? _shader.DefaultBlend;
        set => _blend = value;
    }

    /// <summary>Drawing order among transparent surfaces; higher draws later.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Draws both sides (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
    public IReadOnlyDictionary<string, Matrix4x4> Matrices => _matrices;

    /// <summary>True when the material has an input of that name (the main colour and texture always exist).</summary>
    public bool HasProperty(string name) =>
        name is ColorName or MainTextureName || _floats.ContainsKey(name) || _colors.ContainsKey(name)
        || _vectors.ContainsKey(name) || _textures.ContainsKey(name) || _matrices.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>The float input of that name, or <paramref name="fallback"/> when the material has none.</summary>
    public float GetFloat(string name, float fallback) => _floats.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Named floats for content files (<c>"floats": {"_Alfa": 0.5}</c>); writing sets each one given.</summary>
    public Dictionary<string, float> FloatInputs
    {
        get => new(_floats, StringComparer.Ordinal);
        set
        {
            if (value == null) return;
            foreach (var kv in value) _floats[kv.Key] = kv.Value;
        }
    }

    /// <summary>How opaque the surface is drawn: the colour's alpha times <see cref="AlphaName"/>.</summary>
    public float Opacity => Color.A * GetFloat(AlphaName, 1f);

    /// <summary>Drawn blended, after the opaque surfaces: a blending shader, or an opacity below 1.</summary>
    public bool IsTransparent => Blend != BlendMode.Opaque || Opacity < 0.999f;

    public void SetColor(string name, Color value)
    {
        if (name == ColorName) Color = value;
        else _colors[name] = value;
    }

    public Color GetColor(string name) =>
        name == ColorName ? Color : _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTextureName) MainTexture = texture;
        else _textures[name] = texture;
    }

    /// <summary>
    /// Named textures for content files (<c>"textureInputs": {"_ReflectionTex": null}</c>); writing sets each one
    /// given, so a slot can be declared empty for a script to fill.
    /// </summary>
    public Dictionary<string, Texture?> TextureInputs
    {
        get => new(_textures, StringComparer.Ordinal);
        set
        {
            if (value == null) return;
            foreach (var kv in value) SetTexture(kv.Key, kv.Value);
        }
    }

    public Texture? GetTexture(string name) =>
        name == MainTextureName ? MainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    public void SetTextureScale(string name, Vector2 scale)
    {
        if (name == MainTextureName) MainTextureScale = scale;
        else _vectors[name + "_ST"] = new Vector4(scale, GetVector(name + "_ST").Z, GetVector(name + "_ST").W);
    }

    public override string ToString() => $"{Name} ({_shader.Name})";
}
