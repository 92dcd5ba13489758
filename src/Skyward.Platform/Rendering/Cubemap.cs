using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>Faces of a cube map, in the usual order.</summary>
public enum CubemapFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}

/// <summary>Six square 32-bit RGBA faces (+X, −X, +Y, −Y, +Z, −Z), written per face, published by <see cref="Apply"/>.</summary>
public sealed class Cubemap : Texture
{
    private readonly Color32[][] _faces = new Color32[6][];

    public Cubemap(int size) : base(size, size)
    {
        for (var i = 0; i < 6; i++) _faces[i] = new Color32[size * size];
        WrapMode = TextureWrapMode.Clamp;
    }

    public int Size => Width;

    public void SetPixels32(ReadOnlySpan<Color32> pixels, CubemapFace face)
    {
        if (pixels.Length != Size * Size)
            throw new ArgumentException($"A face of {Size} × {Size} needs {Size * Size} pixels, got {pixels.Length}.");
        pixels.CopyTo(_faces[(int)face]);
    }

    public void SetPixels(ReadOnlySpan<Color> pixels, CubemapFace face)
    {
        if (pixels.Length != Size * Size)
            throw new ArgumentException($"A face of {Size} × {Size} needs {Size * Size} pixels, got {pixels.Length}.");
        var target = _faces[(int)face];
        for (var i = 0; i < pixels.Length; i++) target[i] = (Color32)pixels[i];
    }

    public void SetPixel(CubemapFace face, int x, int y, Color color) => _faces[(int)face][Index(x, y)] = (Color32)color;
    public Color GetPixel(CubemapFace face, int x, int y) => _faces[(int)face][Index(x, y)];

    public ReadOnlySpan<Color32> GetFace(CubemapFace face) => _faces[(int)face];

    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Size || (uint)y >= (uint)Size)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) outside a {Size} face.");
        return y * Size + x;
    }
}
