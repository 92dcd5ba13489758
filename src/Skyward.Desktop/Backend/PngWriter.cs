/*
 * Encodes RGBA bytes as a PNG stream and puts the result on disk. Write checks the buffer, has
 * Encode fill a neighbouring .tmp file and then renames it, so a failure during encoding leaves an
 * earlier picture under the final name untouched. Encode sends the signature and three chunks
 * through WriteChunk, which frames each with its length and a checksum from the shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyward.Desktop.Backend;

/// <summary>Writes 8-bit RGBA pictures as PNG files (rows top-down), with an atomic rename at the end.</summary>
internal static class PngWriter
{
    private static readonly uint[] s_crcTable = MakeCrcTable();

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
            // Forces the bytes to disk before the rename, so the final name does not appear while
            // its contents are still in system buffers.
            file.Flush(true);
        }
        File.Move(temp, full, overwrite: true);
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
                // Differences wrap modulo 256 and the reader's addition wraps back: 3 after 250 is
                // stored as 9, and 250 + 9 gives 3 again. The first row is measured against zeros.
                for (var i = 0; i < stride; i++) row[i + 1] = (byte)(src[i] - previous[i]);
                src.CopyTo(previous);
                z.Write(row);
            }
        }
        // Runs after the compressor is disposed, which writes its last bytes; leaveOpen keeps
        // Length readable. GetBuffer may be longer than the data, hence the slice.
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
        // The checksum covers type and data but not the length, so the running value passes from
        // one call to the next before the final inversion.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(length, crc);
        output.Write(length);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
