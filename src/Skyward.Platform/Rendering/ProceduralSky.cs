using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// A sky drawn by code: six faces shaded from the horizon colour up to the zenith colour, the ground colour
/// below the horizon, and a soft glow around the sun. On enable it becomes the world's sky box (or, with
/// <see cref="OnCamera"/>, the sky of the camera on its node).
/// </summary>
public sealed class ProceduralSky : Component
{
    public Color ZenithColor { get; set; } = new(0.22f, 0.42f, 0.78f);
    public Color HorizonColor { get; set; } = new(0.72f, 0.82f, 0.93f);
    public Color GroundColor { get; set; } = new(0.38f, 0.42f, 0.36f);
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);

    /// <summary>Direction towards the sun; zero for no sun glow.</summary>
    public Vector3 SunDirection { get; set; } = new(0.4f, 0.5f, 0.75f);
    public int Resolution { get; set; } = 64;
    public bool OnCamera { get; set; }

    public Material? Material { get; private set; }

    protected internal override void OnEnable()
    {
        Material ??= Build();
        if (OnCamera)
        {
            var sky = Node.GetComponent<Skybox>() ?? Node.AddComponent<Skybox>();
            sky.Material = Material;
        }
        else
        {
            RenderingModule.For(this).Settings.Skybox = Material;
        }
    }

    /// <summary>The sky colour seen along a direction.</summary>
    public Color ColorAt(Vector3 direction)
    {
        direction = Vector3.Normalize(direction);
        var y = direction.Y;
        Color c;
        if (y >= 0f) c = Color.Lerp(HorizonColor, ZenithColor, MathF.Pow(y, 0.6f));
        else c = Color.Lerp(HorizonColor, GroundColor, MathF.Min(1f, -y * 6f));
        if (SunDirection.LengthSquared() > 1e-6f)
        {
            var d = Vector3.Dot(direction, Vector3.Normalize(SunDirection));
            var glow = MathF.Pow(MathF.Max(0f, d), 64f) * 0.6f + (d > 0.9995f ? 1f : 0f);
            c = Color.Lerp(c, SunColor, Mathf.Clamp01(glow));
        }
        return c with { A = 1f };
    }

    private Material Build()
    {
        var size = Math.Clamp(Resolution, 4, 1024);
        var faces = new Texture[6];
        var pixels = new Color32[size * size];
        for (var f = 0; f < 6; f++)
        {
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                pixels[y * size + x] = (Color32)ColorAt(Skybox.FaceDirection(f, (x + 0.5f) / size, (y + 0.5f) / size));
            var texture = new Texture2D(size, size) { WrapMode = TextureWrapMode.Clamp, Name = Skybox.FaceNames[f] };
            texture.SetPixels32(pixels);
            texture.Apply();
            faces[f] = texture;
        }
        return Skybox.CreateMaterial(faces[0], faces[1], faces[2], faces[3], faces[4], faces[5]);
    }
}
