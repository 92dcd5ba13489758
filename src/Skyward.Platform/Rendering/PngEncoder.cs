using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyward.Platform.Rendering;

/// <summary>Writes 8-bit RGBA pictures as PNG (rows top-down): to a file with an atomic rename at the end, or to bytes.</summary>
public static class PngEncoder
{

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Pixel buffer smaller than width × height × 4.");
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            Encode(file, width, height, rgba);
            file.Flush(true);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>The PNG file of the picture, as bytes.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Pixel buffer smaller than width × height × 4.");
        using var output = new MemoryStream();
        Encode(output, width, height, rgba);
        return output.ToArray();
    }

    public static void Encode(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);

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
