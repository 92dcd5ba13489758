/*
 * Feeds the PNG decoder files built in memory and compares the result pixel by pixel, or checks
 * the reason given for a refusal. PngFiles builds regular files, while the local Png and
 * PngHeaderThen assemble ones whose header and data may contradict each other. Decode is the path
 * for files that must succeed; tests of bad files call the decoder directly. At hides the
 * difference in row order between file and texture. The last tests send PngEncoder output back
 * through the decoder.
 */
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

public class PngDecoderTests
{
    private const int W = 5, H = 7; // odd sizes exercise partial bytes and every interlace pass

    private static Texture2D Decode(byte[] file, int maxSide = 4096)
    {
        var texture = PngDecoder.Instance.Decode(file, maxSide, out var error);
        // The decoder's reason becomes the failure message. A success must leave the error null,
        // just as a refusal must return no texture.
        Assert.True(texture != null, error);
        Assert.Null(error);
        return texture;
    }

    /// <summary>The texture's pixel for the file's (x, y): files count rows from the top, textures from the bottom.</summary>
    private static Color32 At(Texture2D t, int x, int y) => t.GetPixel32(x, t.Height - 1 - y);

    /// <summary>
    /// Every channel stays within a byte for 5 by 7 pixels, the largest colour value being 4 * 50 =
    /// 200, so no value wraps. Each channel depends on the position differently, so swapped
    /// channels, rows or columns show up.
    /// </summary>
    private static Color32 Expected(int x, int y) => new((byte)(x * 50), (byte)(y * 30), (byte)(x * y * 7), (byte)(255 - x - y));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(1, true)]
    public void Rgba_pictures_decode_exactly_under_every_filter_and_interlaced(int filter, bool interlace)
    {
        // Colour type 6 with 8 bits is RGBA, four samples per pixel.
        var file = PngFiles.Build(W, H, 6, 8, (x, y) => { var c = Expected(x, y); return [c.R, c.G, c.B, c.A]; }, filter, interlace);
        var t = Decode(file);
        Assert.Equal((W, H), (t.Width, t.Height));
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
            Assert.Equal(Expected(x, y), At(t, x, y));
        // Row 2 from the top is row 7 - 1 - 2 = 4 from the bottom, so the index is 4 * 5 + 3 = 23.
        Assert.Equal(At(t, 3, 2), t.AppliedPixels[(H - 1 - 2) * W + 3]); // applied, ready to draw
    }

    [Theory]
    [InlineData(1, 1, 255)]
    [InlineData(2, 2, 170)]
    [InlineData(4, 9, 153)]
    [InlineData(8, 200, 200)]
    [InlineData(16, 0xABCD, 0xAB)]
    public void Grey_samples_of_every_depth_scale_to_eight_bits(int depth, int sample, int grey)
    {
        // Only column 1 carries the sample, so a slip in unpacking several pixels from a byte
        // would spill into column 0. Small depths stretch to the full range: 2 of 3 gives 170 and
        // 9 of 15 gives 153, while 16 bits keep the high byte.
        var file = PngFiles.Build(W, H, 0, depth, (x, y) => [x == 1 ? sample : 0], filter: 0);
        var t = Decode(file);
        Assert.Equal(new Color32((byte)grey, (byte)grey, (byte)grey, 255), At(t, 1, 3));
        Assert.Equal(new Color32(0, 0, 0, 255), At(t, 0, 3));
    }

    [Fact]
    public void A_palette_picture_with_transparency_takes_its_colours_and_alphas()
    {
        byte[] palette = [10, 20, 30, 40, 50, 60, 70, 80, 90];
        // At 4 bits two indices share a byte and the fifth pixel leaves half a byte over. Three
        // palette colours meet only two alphas.
        var file = PngFiles.Build(W, H, 3, 4, (x, y) => [(x + y) % 3], palette: palette, transparency: [0, 128]);
        var t = Decode(file);
        Assert.Equal(new Color32(10, 20, 30, 0), At(t, 0, 0));
        Assert.Equal(new Color32(40, 50, 60, 128), At(t, 1, 0));
        Assert.Equal(new Color32(70, 80, 90, 255), At(t, 2, 0)); // beyond the alpha list: opaque
    }

    [Fact]
    public void Rgb_with_a_transparent_colour_and_sixteen_bit_grey_alpha_decode()
    {
        // For RGB the transparent colour is stored as three big-endian 16-bit numbers, here 1, 2
        // and 3. Only an exact match becomes transparent.
        var rgb = PngFiles.Build(W, H, 2, 8, (x, y) => x == 2 ? [1, 2, 3] : [9, 9, 9], transparency: [0, 1, 0, 2, 0, 3]);
        var t = Decode(rgb);
        Assert.Equal(new Color32(1, 2, 3, 0), At(t, 2, 5));
        Assert.Equal(new Color32(9, 9, 9, 255), At(t, 1, 5));

        var greyAlpha = PngFiles.Build(W, H, 4, 16, (x, y) => [0x1234 * (x + 1), 0xFF00], filter: 3);
        Assert.Equal(new Color32(0x24, 0x24, 0x24, 0xFF), At(Decode(greyAlpha), 1, 1)); // 0x2468 and 0xFF00 keep their high bytes
    }

    /// <summary>
    /// Each row holds a name for the failure message, the file, and a fragment the reason must
    /// contain.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = PngFiles.Build(W, H, 6, 8, (x, y) => [1, 2, 3, 4]);
        var badCrc = (byte[])good.Clone();
        // The signature takes bytes 0 to 7, length and type 8 to 15, the header data 16 to 28 and
        // its checksum 29 to 32, so this flips a bit of the checksum itself.
        badCrc[30] ^= 0x40; // inside the header chunk
        // The closing chunk is 12 bytes long, so cutting 20 also damages the chunk before it.
        var truncated = good[..(good.Length - 20)];
        var noHeader = PngFiles.Build(W, H, 6, 8, (x, y) => [1, 2, 3, 4]);
        noHeader[12] = (byte)'X'; // "IHDR" becomes "XHDR"; its checksum must fail first
        // Seven rows of one filter byte and 5 * 4 sample bytes need 147 bytes, and only 10 are
        // there.
        var fewPixels = Png(W, H, 6, 8, new byte[10]);
        // Three bytes make one palette entry, so index 0 is valid and column 1 already points past
        // the end.
        var wrongIndex = PngFiles.Build(W, H, 3, 8, (x, y) => [x], palette: [1, 2, 3]);
        // A capital first letter marks a chunk as critical, which a decoder may not skip when it
        // does not know it.
        var unknownCritical = PngFiles.Build(W, H, 6, 8, (x, y) => [1, 2, 3, 4], extraChunks: s => PngFiles.Chunk(s, "ABCD", [1]));
        // RGB allows 8 or 16 bits a sample, so 4 is no valid pairing.
        var badDepth = Png(W, H, 2, 4, new byte[100]);
        var notZlib = PngHeaderThen(W, H, 6, 8, [1, 2, 3, 4, 5]);
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "not a PNG" },
            { "text", "hello world, not a picture"u8.ToArray(), "not a PNG" },
            { "checksum", badCrc, "checksum" },
            { "truncated", truncated, "end" },
            { "no header", noHeader, "checksum" },
            { "cut short", fewPixels, "cut short" },
            { "palette index", wrongIndex, "palette" },
            { "critical chunk", unknownCritical, "critical" },
            { "bad depth", badDepth, "not a PNG format" },
            { "not zlib", notZlib, "damaged" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_file_is_no_picture_with_the_reason(string name, byte[] file, string reason)
    {
        var texture = PngDecoder.Instance.Decode(file, 4096, out var error);
        Assert.True(texture == null, $"{name} decoded");
        Assert.NotNull(error);
        Assert.Contains(reason, error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(4097, 1)]
    [InlineData(1, 4097)]
    [InlineData(100000, 100000)]
    public void A_picture_larger_than_allowed_is_refused_before_unpacking(int w, int h)
    {
        // the header claims the size; the pixel data is absent, so unpacking would fail differently
        var file = PngHeaderThen(w, h, 6, 8, PngFiles.Compress([0]));
        // 4097 is one too many on either side. At 100000 by 100000 the pixels would take 40
        // billion bytes, beyond the range of int, so the sides have to be judged before a buffer
        // size is worked out.
        Assert.Null(PngDecoder.Instance.Decode(file, 4096, out var error));
        Assert.Contains("at most 4096", error);
    }

    private static byte[] Png(int w, int h, int colourType, int depth, byte[] raw) => PngHeaderThen(w, h, colourType, depth, PngFiles.Compress(raw));

    /// <summary>
    /// Takes the compressed data as given and writes correct checksums through PngFiles.Chunk, so a
    /// refusal comes from the content and not from a damaged chunk.
    /// </summary>
    private static byte[] PngHeaderThen(int w, int h, int colourType, int depth, byte[] idat)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Width, height, depth and colour type fill the first ten bytes; the last three stay zero,
        // which means standard compression and filtering without interlacing.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        PngFiles.Chunk(file, "IHDR", header);
        PngFiles.Chunk(file, "IDAT", idat);
        PngFiles.Chunk(file, "IEND", []);
        return file.ToArray();
    }

    [Fact]
    public void What_the_encoder_writes_the_decoder_reads_back()
    {
        var rgba = new byte[W * H * 4];
        // The cast wraps, but as 37 is odd the 140 bytes all differ, so any misplaced byte is
        // noticed.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37);
        var t = Decode(PngEncoder.Encode(W, H, rgba));
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var o = (y * W + x) * 4;
            Assert.Equal(new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]), At(t, x, y));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_compact_form_reads_back_exactly_and_drops_the_alpha_of_an_opaque_picture(bool opaque)
    {
        // a smooth gradient with noise and a hard edge, so every row filter has something to win on
        var rgba = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var o = (y * W + x) * 4;
            rgba[o] = (byte)(x * 9 + y);
            // The first two columns are a flat 250 and the rest jumps about, which makes the hard
            // edge.
            rgba[o + 1] = (byte)(x < W / 2 ? 250 : (x * y * 31) & 0xff);
            rgba[o + 2] = (byte)(128 + ((x ^ y) & 3) - 1); // small steps both ways, 127..130
            rgba[o + 3] = opaque ? (byte)255 : (byte)(x * 17);
        }
        var file = PngEncoder.EncodeCompact(W, H, rgba);
        // Byte 25 is the tenth byte of the header data, which starts at 16.
        Assert.Equal(opaque ? 2 : 6, file[25]); // the colour type in the header: RGB or RGBA
        var t = Decode(file);
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var o = (y * W + x) * 4;
            // For the opaque picture the alpha was not stored, so the decoder has to supply the
            // 255 expected here.
            Assert.Equal(new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]), At(t, x, y));
        }
    }
}
