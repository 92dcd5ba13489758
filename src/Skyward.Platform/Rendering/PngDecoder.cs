/*
 * Turns PNG bytes into a Texture2D in stages: walk the chunks, inflate the joined pixel data, undo
 * the row filters, convert the pixels to RGBA. Decode is the way in, and it turns the
 * InvalidDataException thrown by the stages below it into a null result with an error text.
 * DecodeOrThrow gathers header, palette and transparency first, because the raw size and the pixel
 * conversion depend on them. Unfilter then rebuilds rows in order and passes each pixel to a
 * callback, through which PixelContext fills one shared Color32 array. An interlaced picture runs
 * Unfilter once per non-empty Adam7 pass over consecutive stretches of the same raw buffer.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// A PNG reader in managed code: every colour type (grey, RGB, palette, grey + alpha, RGBA), bit depths 1 to
/// 16, transparency chunks and Adam7 interlacing. Chunk checksums are verified, the size is checked before
/// anything is unpacked, and the decompressed data is capped at exactly what the picture needs, so a hostile
/// file costs no more than the largest picture allowed.
/// </summary>
public sealed class PngDecoder : IPictureDecoder
{
    /// <summary>
    /// Decoding keeps its state in locals, so one instance can be shared; PngTextureProvider falls
    /// back to it when given no decoder.
    /// </summary>
    public static readonly PngDecoder Instance = new();

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Adam7 passes: start x, start y, step x, step y
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Either the texture or the error is null, not both. Exceptions other than
    /// InvalidDataException pass through to the caller.
    /// </summary>
    public Texture2D? Decode(ReadOnlySpan<byte> encoded, int maxSide, out string? error)
    {
        try
        {
            var texture = DecodeOrThrow(encoded, maxSide);
            error = null;
            return texture;
        }
        catch (InvalidDataException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    private static Texture2D DecodeOrThrow(ReadOnlySpan<byte> data, int maxSide)
    {
        // The length is tested first because slicing a shorter span would throw an exception that
        // Decode does not catch.
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG picture");
        var pos = Signature.Length;
        int width = 0, height = 0, bitDepth = 0, colourType = 0, interlace = 0;
        var haveHeader = false;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        (ushort R, ushort G, ushort B)? transparentColour = null;
        // The pixel data is one zlib stream that may be split between IDAT chunks at any byte, so
        // the bodies are joined before inflating.
        using var compressed = new MemoryStream();
        var ended = false;
        while (!ended)
        {
            // 12 bytes is the smallest chunk: length, type and checksum at 4 bytes each, with an
            // empty body.
            if (pos + 12 > data.Length) throw new InvalidDataException("the picture ends before its last chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The sum is done in long so that a huge length cannot wrap around; past this test the
            // casts of length to int are in range.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length)
                throw new InvalidDataException("a chunk runs past the end of the picture");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers type and body but not the length field, hence the start at pos +
            // 4.
            if (PngCrc.Of(data.Slice(pos + 4, 4 + (int)length)) != crc)
                throw new InvalidDataException($"chunk {ChunkName(type)} is damaged (checksum)");
            pos += 12 + (int)length;
            var name = ChunkName(type);
            if (!haveHeader && name != "IHDR") throw new InvalidDataException("the picture does not start with its header");
            switch (name)
            {
                case "IHDR":
                    if (haveHeader || body.Length != 13) throw new InvalidDataException("bad header chunk");
                    haveHeader = true;
                    // Read unsigned, so a side with the top bit set counts as huge and fails the
                    // limit instead of turning negative; the cast to int waits until after that
                    // test.
                    var w = BinaryPrimitives.ReadUInt32BigEndian(body);
                    var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colourType = body[9];
                    interlace = body[12];
                    if (w == 0 || h == 0) throw new InvalidDataException("the picture has no pixels");
                    if (w > maxSide || h > maxSide)
                        throw new InvalidDataException($"the picture is {w} × {h} pixels; at most {maxSide} × {maxSide} are accepted");
                    width = (int)w;
                    height = (int)h;
                    if (!ValidDepth(colourType, bitDepth)) throw new InvalidDataException($"colour type {colourType} with {bitDepth} bits is not a PNG format");
                    if (body[10] != 0 || body[11] != 0 || interlace > 1) throw new InvalidDataException("unknown compression, filter or interlace method");
                    break;
                case "PLTE":
                    // Three bytes per colour and at most 256 colours give the 768.
                    if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 768) throw new InvalidDataException("bad palette");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The meaning depends on the colour type: alpha bytes per palette entry for
                    // type 3, one see-through colour for types 0 and 2. For other types, or a body
                    // too short, the chunk has no effect.
                    if (colourType == 3) paletteAlpha = body.ToArray();
                    else if (colourType == 0 && body.Length >= 2)
                    {
                        var g = BinaryPrimitives.ReadUInt16BigEndian(body);
                        transparentColour = (g, g, g);
                    }
                    else if (colourType == 2 && body.Length >= 6)
                        transparentColour = (BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]),
                            BinaryPrimitives.ReadUInt16BigEndian(body[4..]));
                    break;
                case "IDAT":
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
                // Bit 0x20 separates the cases in ASCII: 't' (0x74) has it set, so a tEXt chunk is
                // skipped.
                default:
                    // an unknown chunk the reader must understand (upper-case first letter) cannot be skipped
                    if ((type[0] & 0x20) == 0) throw new InvalidDataException($"unknown critical chunk {name}");
                    break;
            }
        }
        if (colourType == 3 && palette == null) throw new InvalidDataException("a palette picture without a palette");
        // ValidDepth has let through only types 0, 2, 3, 4 and 6, so the last arm means RGBA.
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * bitDepth;
        var needed = interlace == 0 ? RawSize(width, height, bitsPerPixel) : InterlacedSize(width, height, bitsPerPixel);
        var raw = Inflate(compressed, needed);
        var texture = new Texture2D(width, height) { WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[width * height];
        var ctx = new PixelContext(width, height, bitDepth, colourType, channels, palette, paletteAlpha, transparentColour, pixels);
        if (interlace == 0)
        {
            Unfilter(raw, 0, width, height, bitsPerPixel, (x, y, row, index) => ctx.Store(x, y, row, index));
        }
        else
        {
            var offset = 0;
            foreach (var pass in Adam7)
            {
                // Division rounded up: the second pass (start 4, step 8) gives (5 - 4 + 7) / 8 = 1
                // column for width 5, and 0 for width 4.
                var pw = (width - pass.X + pass.Dx - 1) / pass.Dx;
                var ph = (height - pass.Y + pass.Dy - 1) / pass.Dy;
                // An empty pass has no bytes in the data, not even filter bytes, so the offset
                // must not move for it.
                if (pw <= 0 || ph <= 0) continue;
                Unfilter(raw, offset, pw, ph, bitsPerPixel,
                    (x, y, row, index) => ctx.Store(pass.X + x * pass.Dx, pass.Y + y * pass.Dy, row, index));
                offset += (int)RawSize(pw, ph, bitsPerPixel);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static bool ValidDepth(int colourType, int depth) => colourType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Each row is one filter byte plus its pixels rounded up to whole bytes: 10 pixels of 1 bit
    /// take 1 + 2 = 3 bytes.
    /// </summary>
    private static long RawSize(int width, int height, int bitsPerPixel) => (1 + ((long)width * bitsPerPixel + 7) / 8) * height;

    /// <summary>
    /// Pass sizes and the skipping of empty passes must match the loop in DecodeOrThrow, or its
    /// offsets would run out of step with the buffer.
    /// </summary>
    private static long InterlacedSize(int width, int height, int bitsPerPixel)
    {
        long total = 0;
        foreach (var p in Adam7)
        {
            var pw = (width - p.X + p.Dx - 1) / p.Dx;
            var ph = (height - p.Y + p.Dy - 1) / p.Dy;
            if (pw > 0 && ph > 0) total += RawSize(pw, ph, bitsPerPixel);
        }
        return total;
    }

    private static byte[] Inflate(MemoryStream compressed, long needed)
    {
        // Writing left the position at the end, so it is rewound before reading.
        compressed.Position = 0;
        var output = new byte[needed];
        var filled = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full
            // or the stream ends; data beyond the needed size is not unpacked.
            while (filled < output.Length)
            {
                var n = z.Read(output, filled, output.Length - filled);
                if (n == 0) break;
                filled += n;
            }
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException("the picture's pixel data is damaged", ex);
        }
        if (filled < output.Length) throw new InvalidDataException("the picture's pixel data is cut short");
        return output;
    }

    /// <summary>
    /// x and y count within the (sub)image. The row buffer is reused for later rows, so a pixel
    /// must be read during the call.
    /// </summary>
    private delegate void PixelSink(int x, int y, ReadOnlySpan<byte> row, int index);

    /// <summary>Undoes the per-row filters of one (sub)image starting at <paramref name="offset"/> and hands out its pixels.</summary>
    private static void Unfilter(byte[] raw, int offset, int width, int height, int bitsPerPixel, PixelSink sink)
    {
        var stride = (width * bitsPerPixel + 7) / 8;
        // Distance in bytes to the same byte of the pixel on the left: 8 for 16-bit RGBA, and 1
        // when pixels are smaller than a byte.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // Starts as zeros on each call, since the first row of every pass is filtered against an
        // empty row.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var start = offset + y * (stride + 1);
            var filter = raw[start];
            Array.Copy(raw, start + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // a is left, b above, c above left; a is already restored because the row is
                // worked from left to right in place.
                int a = i >= bpp ? current[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                // The byte casts wrap modulo 256 as the filters require: 200 + 100 gives 44.
                current[i] = filter switch
                {
                    0 => current[i],
                    1 => (byte)(current[i] + a),
                    2 => (byte)(current[i] + b),
                    3 => (byte)(current[i] + ((a + b) >> 1)),
                    4 => (byte)(current[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
            for (var x = 0; x < width; x++) sink(x, y, current, x);
            (previous, current) = (current, previous);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 10 the estimate is 20, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Reads one pixel of a row in the picture's format and stores it as RGBA (rows bottom-up).</summary>
    private sealed class PixelContext(int width, int height, int depth, int colourType, int channels, byte[]? palette,
        byte[]? paletteAlpha, (ushort R, ushort G, ushort B)? transparent, Color32[] pixels)
    {
        public void Store(int x, int y, ReadOnlySpan<byte> row, int index)
        {
            Color32 c;
            switch (colourType)
            {
                case 0:
                {
                    var g = Sample(row, index, 0);
                    var v = Scale(g);
                    // The key is compared with the unscaled sample, because scaling merges values:
                    // 0x1234 and 0x12FF both become 0x12.
                    c = new Color32(v, v, v, transparent is { } t && t.R == g ? (byte)0 : (byte)255);
                    break;
                }
                case 3:
                {
                    var i = Sample(row, index, 0);
                    if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException("a pixel names a colour the palette does not have");
                    // The alpha list may be shorter than the palette; entries beyond it are
                    // opaque.
                    var a = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                    c = new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
                    break;
                }
                case 2:
                {
                    int r = Sample(row, index, 0), g = Sample(row, index, 1), b = Sample(row, index, 2);
                    var clear = transparent is { } t && t.R == r && t.G == g && t.B == b;
                    c = new Color32(Scale(r), Scale(g), Scale(b), clear ? (byte)0 : (byte)255);
                    break;
                }
                case 4:
                {
                    var v = Scale(Sample(row, index, 0));
                    c = new Color32(v, v, v, Scale(Sample(row, index, 1)));
                    break;
                }
                default:
                    c = new Color32(Scale(Sample(row, index, 0)), Scale(Sample(row, index, 1)), Scale(Sample(row, index, 2)),
                        Scale(Sample(row, index, 3)));
                    break;
            }
            // PNG rows run top-down, so row 0 of a picture 4 high lands in row 3 of the array.
            pixels[(height - 1 - y) * width + x] = c;
        }

        private int Sample(ReadOnlySpan<byte> row, int pixel, int channel)
        {
            if (depth == 8) return row[pixel * channels + channel];
            if (depth == 16)
            {
                var at = (pixel * channels + channel) * 2;
                return (row[at] << 8) | row[at + 1];
            }
            // 1, 2 or 4 bits, one channel, most significant bits first
            var bit = pixel * depth;
            // For depth 2, pixel 5 starts at bit 10: byte 1, bit 2 from the top, so the shift is 8
            // - 2 - 2 = 4 and the mask 3.
            var shift = 8 - depth - (bit & 7);
            return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }

        /// <summary>
        /// Low depths are stretched to the full range: 2-bit values become 0, 85, 170 and 255.
        /// 16-bit samples keep their high byte.
        /// </summary>
        private byte Scale(int v) => depth switch
        {
            16 => (byte)(v >> 8),
            8 => (byte)v,
            _ when colourType == 3 => (byte)v,
            _ => (byte)(v * 255 / ((1 << depth) - 1)),
        };
    }

    /// <summary>
    /// Unprintable bytes become '?', which keeps error texts readable and matches none of the
    /// handled chunk names.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++) chars[i] = type[i] is >= 32 and < 127 ? (char)type[i] : '?';
        return new string(chars);
    }
}
