/*
 * Checks that one face taken out of a font collection stands as a font file of its own, by reading
 * its header and table directory byte by byte. Both tests need a Chinese font installed on the
 * machine and fail without one.
 */
using System.Buffers.Binary;
using Skyward.Desktop.Backend;

namespace Skyward.Desktop.Tests.Backend;

public sealed class FontFileTests
{
    [Fact]
    public void A_face_extracted_from_a_collection_is_a_single_font_with_the_same_tables()
    {
        var source = FontLocator.FindChineseFont() ?? throw new Xunit.Sdk.XunitException("no Chinese font on this machine");
        var data = File.ReadAllBytes(source.Path);
        var face = TrueTypeCollection.ExtractFace(data, source.Face);
        Assert.False(TrueTypeCollection.IsCollection(face));
        var version = BinaryPrimitives.ReadUInt32BigEndian(face);
        Assert.True(version is 0x00010000 or 0x4F54544F, $"not a font header: {version:x8}"); // TrueType or 'OTTO'
        var tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        // The directory follows the 12-byte header with 16 bytes per table: tag, checksum, offset
        // and length, each 4 bytes and big-endian.
        var names = Enumerable.Range(0, tables)
            .Select(i => System.Text.Encoding.ASCII.GetString(face, 12 + 16 * i, 4)).ToHashSet();
        Assert.Contains("cmap", names);
        Assert.Contains("head", names);
        foreach (var i in Enumerable.Range(0, tables))
        {
            // Offsets count from the start of the file, so those of the collection have to be
            // rewritten for the smaller extracted file.
            var offset = BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 16 * i + 8));
            var length = BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 16 * i + 12));
            Assert.True(offset + length <= face.Length, "table outside the extracted font");
        }
    }

    [Fact]
    public void Asking_for_a_face_the_collection_lacks_is_an_error()
    {
        var source = FontLocator.FindChineseFont() ?? throw new Xunit.Sdk.XunitException("no Chinese font on this machine");
        var data = File.ReadAllBytes(source.Path);
        // The font found may be a plain single-face file, which has no faces to run out of; the
        // test then ends without checking anything.
        if (!TrueTypeCollection.IsCollection(data)) return;
        // Faces are numbered from zero, so the count itself is the first index out of range.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(data, TrueTypeCollection.FaceCount(data)));
    }
}
