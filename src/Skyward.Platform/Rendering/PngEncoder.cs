using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyward.Platform.Rendering;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG (rows top-down): to a file with an atomic rename at the end, or to bytes.
/// The quick form (screenshots) packs every row against the one above; the compact form (pictures kept with
/// the game) drops the alpha channel of an opaque picture, picks each row's filter by the usual
/// smallest-sum rule and compresses hardest.
/// </summary>
public static class PngEncoder
{
    private const byte ColourRgb = 2, ColourRgba = 6;

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba) => Write(path, width, height, rgba, compact: false);

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba, bool compact)
    {
        CheckSize(width, height, rgba);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            if (compact) EncodeCompact(file, width, height, rgba);
            else Encode(file, width, height, rgba);
            file.Flush(true);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>The PNG file of the picture, as bytes.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba) => ToBytes(width, height, rgba, compact: false);

    /// <summary>The compact PNG file of the picture, as bytes.</summary>
    public static byte[] EncodeCompact(int width, int height, ReadOnlySpan<byte> rgba) => ToBytes(width, height, rgba, compact: true);

    public static void Encode(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = width * 4;
            var row = new byte[stride + 1];
            var previous = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * stride, stride);
                // "up" filter: neighbouring rows of a rendered frame are alike, so this packs well
                row[0] = 2;
                for (var i = 0; i < stride; i++) row[i + 1] = (byte)(src[i] - previous[i]);
                src.CopyTo(previous);
                z.Write(row);
            }
        }
        WriteFile(output, width, height, ColourRgba, compressed);
    }

    public static void EncodeCompact(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var opaque = true;
        for (var i = 3; i < width * height * 4 && opaque; i += 4) opaque = rgba[i] == 255;
        var channels = opaque ? 3 : 4;
        var stride = width * channels;
        var current = new byte[stride];
        var previous = new byte[stride];
        var candidates = new byte[5][];
        for (var f = 0; f < 5; f++) candidates[f] = new byte[stride + 1];
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                for (var c = 0; c < channels; c++)
                    current[x * channels + c] = rgba[(y * width + x) * 4 + c];
                z.Write(candidates[FilterRow(current, previous, channels, candidates)]);
                (previous, current) = (current, previous);
            }
        }
        WriteFile(output, width, height, opaque ? ColourRgb : ColourRgba, compressed);
    }

    /// <summary>Fills each candidate with the row under one of the five filters; the one whose bytes, read as signed, sum smallest.</summary>
    private static int FilterRow(byte[] current, byte[] previous, int channels, byte[][] candidates)
    {
        var best = 0;
        var bestSum = long.MaxValue;
        for (var f = 0; f < candidates.Length; f++)
        {
            var row = candidates[f];
            row[0] = (byte)f;
            long sum = 0;
            for (var i = 0; i < current.Length; i++)
            {
                int a = i >= channels ? current[i - channels] : 0, b = previous[i], ul = i >= channels ? previous[i - channels] : 0;
                var predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, ul) };
                var value = (byte)(current[i] - predicted);
                row[i + 1] = value;
                int signed = (sbyte)value;
                sum += signed < 0 ? -signed : signed;
            }
            if (sum >= bestSum) continue;
            bestSum = sum;
            best = f;
        }
        return best;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToBytes(int width, int height, ReadOnlySpan<byte> rgba, bool compact)
    {
        CheckSize(width, height, rgba);
        using var output = new MemoryStream();
        if (compact) EncodeCompact(output, width, height, rgba);
        else Encode(output, width, height, rgba);
        return output.ToArray();
    }

    private static void CheckSize(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Pixel buffer smaller than width × height × 4.");
    }

    /// <summary>The signature, the header of an 8-bit picture of <paramref name="colourType"/>, the packed rows and the end.</summary>
    private static void WriteFile(Stream output, int width, int height, byte colourType, MemoryStream compressed)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = colourType;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, []);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        output.Write(type);
        output.Write(data);
        var crc = PngCrc.Update(PngCrc.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(length, crc);
        output.Write(length);
    }
}
