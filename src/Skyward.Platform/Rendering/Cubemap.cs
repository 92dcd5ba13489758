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

/// <summary>
/// Six square 32-bit RGBA faces (+X, −X, +Y, −Y, +Z, −Z), written per face, published by <see cref="Apply"/>.
/// Each face is laid out like the sky box face looking the same way, seen from inside: pixel (0, 0) at the
/// bottom-left (see <see cref="Skybox.FaceCorners"/>; +X is the sky box's "left" slot, −X its "right").
/// </summary>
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

    /// <summary>The sky box face (index into <see cref="Skybox.FaceNames"/>) that shows the same direction as a cube face.</summary>
    public static int SkyboxFaceOf(CubemapFace face) => face switch
    {
        CubemapFace.PositiveX => 2,
        CubemapFace.NegativeX => 3,
        CubemapFace.PositiveY => 4,
        CubemapFace.NegativeY => 5,
        CubemapFace.PositiveZ => 0,
        _ => 1,
    };

    /// <summary>The colour seen along a direction (nearest pixel).</summary>
    public Color32 Sample(System.Numerics.Vector3 direction)
    {
        var a = System.Numerics.Vector3.Abs(direction);
        CubemapFace face = a.X >= a.Y && a.X >= a.Z ? (direction.X >= 0 ? CubemapFace.PositiveX : CubemapFace.NegativeX)
            : a.Y >= a.Z ? (direction.Y >= 0 ? CubemapFace.PositiveY : CubemapFace.NegativeY)
            : (direction.Z >= 0 ? CubemapFace.PositiveZ : CubemapFace.NegativeZ);
        var major = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (major <= 0f) return _faces[(int)CubemapFace.PositiveZ][0];
        var p = direction / major;
        var c = Skybox.FaceCorners[SkyboxFaceOf(face)];
        var du = c[1] - c[0];
        var dv = c[3] - c[0];
        var u = System.Numerics.Vector3.Dot(p - c[0], du) / du.LengthSquared();
        var v = System.Numerics.Vector3.Dot(p - c[0], dv) / dv.LengthSquared();
        var x = Math.Clamp((int)(u * Size), 0, Size - 1);
        var y = Math.Clamp((int)(v * Size), 0, Size - 1);
        return _faces[(int)face][y * Size + x];
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Size || (uint)y >= (uint)Size)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) outside a {Size} face.");
        return y * Size + x;
    }
}
