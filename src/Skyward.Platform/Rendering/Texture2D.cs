using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// A 32-bit RGBA picture written pixel by pixel. Pixel (0, 0) is the bottom-left corner and rows run
/// upwards; edits take effect on the screen after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height, bool mipMaps = false) : base(width, height)
    {
        _pixels = new Color32[width * height];
        _applied = new Color32[width * height];
        MipMaps = mipMaps;
    }

    public bool MipMaps { get; }

    /// <summary>Pixel data as last applied (rows bottom-up).</summary>
    public ReadOnlySpan<Color32> AppliedPixels => _applied;

    private Color32[] _applied;

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = (Color32)color;
    public void SetPixel32(int x, int y, Color32 color) => _pixels[Index(x, y)] = color;

    /// <summary>Bilinear sample at normalised (u, v), clamped or repeated by <see cref="Texture.WrapMode"/>.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = u * Width - 0.5f;
        var y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color P(int px, int py) => _pixels[Wrap(py, Height) * Width + Wrap(px, Width)];
        var bottom = Color.Lerp(P(x0, y0), P(x0 + 1, y0), fx);
        var top = Color.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    private int Wrap(int i, int n) => WrapMode == TextureWrapMode.Clamp ? Math.Clamp(i, 0, n - 1) : ((i % n) + n) % n;

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Writes the whole picture: width × height pixels, rows bottom-up.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"SetPixels32 needs {_pixels.Length} pixels for {Width} × {Height}, got {pixels.Length}.");
        pixels.CopyTo(_pixels);
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"SetPixels needs {_pixels.Length} pixels for {Width} × {Height}, got {pixels.Length}.");
        for (var i = 0; i < pixels.Length; i++) _pixels[i] = (Color32)pixels[i];
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color32 color) => Array.Fill(_pixels, color);

    /// <summary>Publishes the edits to the renderer.</summary>
    public void Apply()
    {
        if (_applied.Length != _pixels.Length) _applied = new Color32[_pixels.Length];
        _pixels.CopyTo(_applied, 0);
        Version++;
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        _applied = new Color32[width * height];
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) outside {Width} × {Height}.");
        return y * Width + x;
    }
}
