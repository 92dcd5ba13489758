using Skyward.Desktop.Backend;
using Skyward.Platform.Core;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>A frame read back from the window: RGBA, rows top-down, with helpers to look at regions.</summary>
public sealed class Frame
{
    private readonly byte[] _rgba;

    public Frame(byte[] rgba, int width, int height)
    {
        _rgba = rgba;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Runs the engine one frame in the window and reads what it drew.</summary>
    public static Frame Draw(DesktopWindow window, Engine engine, int frames = 1)
    {
        engine.Draw = () => window.DrawFrame(engine);
        try
        {
            for (var i = 0; i < frames; i++)
            {
                window.PollInput(engine);
                engine.Tick(engine.Time.FixedDeltaTime);
            }
        }
        finally
        {
            engine.Draw = null;
        }
        var pixels = window.Capture(out var w, out var h);
        return new Frame(pixels, w, h);
    }

    /// <summary>Pixel at (x, y) with y counted from the top.</summary>
    public (byte r, byte g, byte b, byte a) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public static bool Near((byte r, byte g, byte b, byte a) p, (int r, int g, int b) want, int tolerance = 3) =>
        Math.Abs(p.r - want.r) <= tolerance && Math.Abs(p.g - want.g) <= tolerance && Math.Abs(p.b - want.b) <= tolerance;

    /// <summary>Centre of the pixels matching a test, or null when none match.</summary>
    public (double x, double y, int count)? Centroid(Func<(byte r, byte g, byte b, byte a), bool> match)
    {
        long sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            if (!match(At(x, y))) continue;
            sx += x;
            sy += y;
            n++;
        }
        return n == 0 ? null : (sx / (double)n, sy / (double)n, n);
    }

    public static bool IsRed((byte r, byte g, byte b, byte a) p) => p.r > 150 && p.g < 60 && p.b < 60;

    /// <summary>Bit pattern of a region: true where the pixel differs from the background.</summary>
    public bool[] Mask(int x0, int y0, int w, int h, Func<(byte r, byte g, byte b, byte a), bool> ink)
    {
        var mask = new bool[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            mask[y * w + x] = ink(At(x0 + x, y0 + y));
        return mask;
    }
}
