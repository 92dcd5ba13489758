/*
 * Rebuilds one face of a font collection as a single font in a new array: header, table directory,
 * then the tables one after another. ExtractFace goes over the face's table records twice, first
 * to check them and add up the output size, then to write them with new offsets and copy the
 * bytes. IsCollection decides whether there is anything to unpack, and a plain font counts as one
 * face.
 */
using System.Buffers.Binary;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Reads one face out of a TrueType/OpenType collection (.ttc) as a standalone font file, because the font
/// loader only reads single fonts.
/// </summary>
internal static class TrueTypeCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]) : 1;

    /// <summary>The bytes of face <paramref name="index"/> as a single font; a single font comes back as it is.</summary>
    public static byte[] ExtractFace(byte[] data, int index)
    {
        // The caller gets the same array here, not a copy, and the index is not looked at.
        if (!IsCollection(data)) return data;
        var count = FaceCount(data);
        if (index < 0 || index >= count) throw new InvalidDataException($"Font collection has {count} faces; face {index} asked for.");
        var faceOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        var span = data.AsSpan();
        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(span[(faceOffset + 4)..]);
        var headerSize = 12 + 16 * tableCount;
        var tables = new (uint tag, uint checksum, int offset, int length)[tableCount];
        var total = headerSize;
        for (var i = 0; i < tableCount; i++)
        {
            var rec = span.Slice(faceOffset + 12 + 16 * i, 16);
            tables[i] = (BinaryPrimitives.ReadUInt32BigEndian(rec), BinaryPrimitives.ReadUInt32BigEndian(rec[4..]),
                (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            // Values above int.MaxValue turn negative in the casts, hence the tests below zero;
            // the sum is taken as long so it cannot wrap.
            if (tables[i].offset < 0 || tables[i].length < 0 || (long)tables[i].offset + tables[i].length > data.Length)
                throw new InvalidDataException("Font collection table lies outside the file.");
            // Table lengths are rounded up to a multiple of 4, so 5 bytes take 8.
            total += (tables[i].length + 3) & ~3;
        }
        var output = new byte[total];
        span.Slice(faceOffset, 12).CopyTo(output);
        var cursor = headerSize;
        for (var i = 0; i < tableCount; i++)
        {
            var rec = output.AsSpan(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tables[i].tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], tables[i].checksum);
            // Offsets in a collection count from the start of the whole file, so each is replaced
            // by the table's place in the output. Tag, checksum and length stay valid because the
            // table bytes are unchanged.
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)cursor);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].length);
            span.Slice(tables[i].offset, tables[i].length).CopyTo(output.AsSpan(cursor));
            cursor += (tables[i].length + 3) & ~3;
        }
        return output;
    }
}
