using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// Rolling ground made on wake from a seeded value-noise height field, flat in a strip along Z around the
/// origin (for a runway) and coloured by height and slope (grass, rock, snow). It fills the
/// <see cref="MeshRenderer"/> of its node (added when missing). <see cref="HeightAt"/> reads the surface.
/// </summary>
public sealed class ProceduralTerrain : Component
{
    private float[] _heights = [];
    private int _samples;

    public float Size { get; set; } = 2000f;
    public int Resolution { get; set; } = 128;
    public float MaxHeight { get; set; } = 120f;

    /// <summary>Size of the noise's largest hills in metres.</summary>
    public float FeatureSize { get; set; } = 400f;
    public int Seed { get; set; } = 7;

    /// <summary>Half width (X) and half length (Z) of the flat strip at height 0 around the origin.</summary>
    public Vector2 FlatArea { get; set; } = new(60f, 700f);

    /// <summary>Distance over which the ground rises from the flat strip to the full hills.</summary>
    public float Blend { get; set; } = 250f;
    public Color LowColor { get; set; } = new(0.29f, 0.47f, 0.2f);
    public Color HighColor { get; set; } = new(0.5f, 0.45f, 0.36f);
    public Color PeakColor { get; set; } = new(0.93f, 0.94f, 0.96f);
    public Color SlopeColor { get; set; } = new(0.45f, 0.42f, 0.38f);

    public Mesh? Mesh { get; private set; }

    protected internal override void Awake() => Build();

    /// <summary>Makes the height field and the mesh again from the current settings.</summary>
    public void Build()
    {
        _samples = Math.Clamp(Resolution, 2, 1024) + 1;
        _heights = new float[_samples * _samples];
        var step = Size / (_samples - 1);
        for (var r = 0; r < _samples; r++)
        {
            for (var c = 0; c < _samples; c++)
            {
                var x = -Size * 0.5f + c * step;
                var z = -Size * 0.5f + r * step;
                _heights[r * _samples + c] = SurfaceHeight(x, z);
            }
        }
        Mesh = MeshBuilder.Terrain(_heights, _samples, _samples, Size, Size, ColorOf, "Terrain");
        var renderer = Node.GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh;
    }

    private Color32 ColorOf(float height, Vector3 normal)
    {
        var t = MaxHeight > 0f ? Mathf.Clamp01(height / MaxHeight) : 0f;
        var c = t < 0.6f ? Color.Lerp(LowColor, HighColor, t / 0.6f) : Color.Lerp(HighColor, PeakColor, (t - 0.6f) / 0.4f);
        var steep = Mathf.Clamp01((0.85f - normal.Y) / 0.25f);
        return (Color32)Color.Lerp(c, SlopeColor, steep);
    }

    /// <summary>Ground height at world-free local (x, z), from the noise (exact between samples only at the samples).</summary>
    public float SurfaceHeight(float x, float z)
    {
        var dx = MathF.Max(0f, MathF.Abs(x) - FlatArea.X);
        var dz = MathF.Max(0f, MathF.Abs(z) - FlatArea.Y);
        var outside = MathF.Sqrt(dx * dx + dz * dz);
        var rise = Blend > 0f ? Mathf.Clamp01(outside / Blend) : outside > 0f ? 1f : 0f;
        rise = rise * rise * (3f - 2f * rise);
        if (rise <= 0f) return 0f;
        var n = 0f;
        var amplitude = 1f;
        var frequency = 1f / MathF.Max(1f, FeatureSize);
        var total = 0f;
        for (var octave = 0; octave < 4; octave++)
        {
            n += amplitude * ValueNoise(x * frequency, z * frequency, Seed + octave * 101);
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return MaxHeight * rise * (n / total);
    }

    /// <summary>Height of the built mesh under local (x, z), interpolated over its triangles' grid.</summary>
    public float HeightAt(float x, float z)
    {
        if (_samples < 2) return SurfaceHeight(x, z);
        var step = Size / (_samples - 1);
        var fx = Math.Clamp((x + Size * 0.5f) / step, 0f, _samples - 1.0001f);
        var fz = Math.Clamp((z + Size * 0.5f) / step, 0f, _samples - 1.0001f);
        int c = (int)fx, r = (int)fz;
        float tx = fx - c, tz = fz - r;
        float h00 = _heights[r * _samples + c], h10 = _heights[r * _samples + c + 1];
        float h01 = _heights[(r + 1) * _samples + c], h11 = _heights[(r + 1) * _samples + c + 1];
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(h00, h10, tx), Mathf.LerpUnclamped(h01, h11, tx), tz);
    }

    private static float ValueNoise(float x, float z, int seed)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float tx = x - xi, tz = z - zi;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        var a = Hash(xi, zi, seed);
        var b = Hash(xi + 1, zi, seed);
        var c = Hash(xi, zi + 1, seed);
        var d = Hash(xi + 1, zi + 1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, tx), Mathf.LerpUnclamped(c, d, tx), tz);
    }

    private static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + z * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
