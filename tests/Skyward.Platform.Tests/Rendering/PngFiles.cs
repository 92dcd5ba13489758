/*
 * Writes PNG streams by hand, so that a decoder can be tried on different colour types, bit
 * depths, row filters and interlacing. Build lays down the signature and header, then the optional
 * chunks, and collects the filtered rows in one raw buffer: a single Image call for a plain
 * picture, one per non-empty pass for an interlaced one. Compress turns that buffer into the IDAT
 * data, and Chunk frames each block with its length and checksum. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyward.Platform.Tests.Rendering;

/// <summary>Builds PNG files of any format for the decoder's tests: samples per pixel in, file bytes out.</summary>
internal static class PngFiles
{
    /// <summary>
    /// Each entry gives a pass's first column and row, then its column and row steps; the passes
    /// must stand in the stream in this order.
    /// </summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Samples per pixel: a palette picture (3) has one, the index, and a type not listed, such as
    /// 6, counts as four.
    /// </summary>
    public static int Channels(int colourType) => colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    /// <summary>
    /// A PNG of <paramref name="width"/> × <paramref name="height"/> (rows top-down) whose pixel (x, y) has the
    /// samples <paramref name="samples"/> gives, packed at <paramref name="depth"/> bits, every row filtered with
    /// <paramref name="filter"/>.
    /// </summary>
    public static byte[] Build(int width, int height, int colourType, int depth, Func<int, int, int[]> samples,
        int filter = 0, bool interlace = false, byte[]? palette = null, byte[]? transparency = null, Action<MemoryStream>? extraChunks = null)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The bytes not set below, compression and filter method, stay 0, the only values PNG
        // defines for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        header[12] = (byte)(interlace ? 1 : 0);
        Chunk(file, "IHDR", header);
        extraChunks?.Invoke(file);
        // A palette has to come before its transparency, and both before the picture data.
        if (palette != null) Chunk(file, "PLTE", palette);
        if (transparency != null) Chunk(file, "tRNS", transparency);
        var raw = new MemoryStream();
        if (!interlace) Image(raw, width, height, colourType, depth, samples, filter);
        else
            foreach (var p in Adam7)
            {
                // Rounds up the columns this pass holds: in the second pass (X 4, Dx 8) a width of
                // 5 gives (5 - 4 + 7) / 8 = 1, a width of 4 gives 0.
                var pw = (width - p.X + p.Dx - 1) / p.Dx;
                var ph = (height - p.Y + p.Dy - 1) / p.Dy;
                // An empty pass must be skipped whole, since Image would still write a filter byte
                // for each row of a pass without columns.
                if (pw > 0 && ph > 0) Image(raw, pw, ph, colourType, depth, (x, y) => samples(p.X + x * p.Dx, p.Y + y * p.Dy), filter);
            }
        Chunk(file, "IDAT", Compress(raw.ToArray()));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    public static byte[] Compress(byte[] raw)
    {
        using var compressed = new MemoryStream();
        // The inner block closes the compressor before the bytes are taken, because its last data
        // and checksum are written only then.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return compressed.ToArray();
    }

    public static void Chunk(Stream file, string type, byte[] data)
    {
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data, while the length above counts the data alone.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc([.. typeBytes, .. data]));
        file.Write(word);
    }

    private static void Image(Stream raw, int width, int height, int colourType, int depth, Func<int, int, int[]> samples, int filter)
    {
        var channels = Channels(colourType);
        var stride = (width * channels * depth + 7) / 8;
        // Filters look back by whole bytes, so pixels smaller than a byte use a distance of 1.
        var bpp = Math.Max(1, channels * depth / 8);
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = new byte[stride];
            var bit = 0;
            for (var x = 0; x < width; x++)
            {
                var s = samples(x, y);
                for (var c = 0; c < channels; c++, bit += depth)
                {
                    // Samples below 8 bits fill a byte from its high end: at depth 2 the second
                    // pixel starts at bit 2 and shifts by 8 - 2 - 2 = 4. Nothing is masked, so a
                    // sample must fit its depth or it spills into its neighbours.
                    if (depth == 16)
                    {
                        row[bit / 8] = (byte)(s[c] >> 8);
                        row[bit / 8 + 1] = (byte)s[c];
                    }
                    else if (depth == 8) row[bit / 8] = (byte)s[c];
                    else row[bit / 8] |= (byte)(s[c] << (8 - depth - bit % 8));
                }
            }
            raw.WriteByte((byte)filter);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes come from the unfiltered rows, and count as 0
                // outside the picture.
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, as the decoder's addition does: 5 - 10 is stored as
                // 251.
                raw.WriteByte((byte)(row[i] - predictor));
            }
            previous = row;
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then above, then upper-left; a decoder must break them alike to restore
        // the row.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static uint Crc(byte[] data)
    {
        // The register starts inverted and is inverted again at the end, so empty data gives 0.
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
