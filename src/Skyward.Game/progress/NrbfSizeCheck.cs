using System.Buffers.Binary;

namespace Skyward.Game.Progress;

/// <summary>
/// A quick pass over an MS-NRBF stream, before it is decoded, that walks its records without building any:
/// it counts them, measures how deep values nest and checks that every length fits in the bytes there are.
/// The decoder builds an object for every record, so a stream of millions of tiny records would cost it a
/// hundred times its size; one with more records, deeper nesting or longer arrays than a saved-data map can
/// have is refused here, and what reaches the decoder costs a small multiple of its size. Memory used by the
/// pass itself is the layouts of the classes it meets (bounded by the record limit).
/// </summary>
internal static class NrbfSizeCheck
{
    private enum Record : byte
    {
        Header = 0,
        ClassWithId = 1,
        SystemClassWithMembers = 2,
        ClassWithMembers = 3,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        String = 6,
        BinaryArray = 7,
        MemberPrimitiveTyped = 8,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        Library = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleObject = 16,
        ArraySingleString = 17,
    }

    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    /// <summary>How a class's member values are laid out: typed (raw primitives inline) or one record each.</summary>
    private sealed record Layout(BinaryType[]? Types, byte[]? Primitives, int Count);

    private sealed class Malformed(string why) : Exception(why);

    /// <summary>
    /// Null when the stream's records fit the limits, else why not. <paramref name="maxRecords"/> bounds the
    /// records and every array's length, <paramref name="maxDepth"/> how deep values may nest.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> bytes, int maxRecords, int maxDepth)
    {
        var walker = new Walker(bytes, maxRecords, maxDepth);
        try
        {
            walker.Stream();
            return null;
        }
        catch (Malformed ex)
        {
            return ex.Message;
        }
    }

    private ref struct Walker(ReadOnlySpan<byte> bytes, int maxRecords, int maxDepth)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private readonly Dictionary<int, Layout> _layouts = new();
        private int _at;
        private int _records;

        public void Stream()
        {
            if (Byte() != (byte)Record.Header) throw new Malformed("the stream does not start with a header");
            Skip(16);
            Count();
            while (true)
            {
                var kind = (Record)Byte();
                if (kind == Record.MessageEnd) return;
                Value(kind, 0);
            }
        }

        private void Count()
        {
            if (++_records > maxRecords) throw new Malformed($"it holds more than {maxRecords:N0} records");
        }

        /// <summary>One record whose type byte has been read, with everything it holds.</summary>
        private void Value(Record kind, int depth)
        {
            if (depth > maxDepth) throw new Malformed($"its values nest more than {maxDepth} deep");
            Count();
            switch (kind)
            {
                case Record.ClassWithId:
                {
                    Int();
                    var metadata = Int();
                    if (!_layouts.TryGetValue(metadata, out var layout)) throw new Malformed($"a record refers to class layout {metadata}, which comes nowhere before it");
                    Members(layout, depth);
                    break;
                }
                case Record.SystemClassWithMembers:
                case Record.ClassWithMembers:
                {
                    var (id, count) = ClassInfo();
                    if (kind == Record.ClassWithMembers) Int();
                    var layout = new Layout(null, null, count);
                    _layouts[id] = layout;
                    Members(layout, depth);
                    break;
                }
                case Record.SystemClassWithMembersAndTypes:
                case Record.ClassWithMembersAndTypes:
                {
                    var (id, count) = ClassInfo();
                    var types = new BinaryType[count];
                    var primitives = new byte[count];
                    for (var i = 0; i < count; i++) types[i] = (BinaryType)Byte();
                    for (var i = 0; i < count; i++) primitives[i] = AdditionalInfo(types[i]);
                    if (kind == Record.ClassWithMembersAndTypes) Int();
                    var layout = new Layout(types, primitives, count);
                    _layouts[id] = layout;
                    Members(layout, depth);
                    break;
                }
                case Record.String:
                    Int();
                    Text();
                    break;
                case Record.BinaryArray:
                    BinaryArray(depth);
                    break;
                case Record.MemberPrimitiveTyped:
                    Primitive(Byte());
                    break;
                case Record.MemberReference:
                    Int();
                    break;
                case Record.ObjectNull:
                    break;
                case Record.Library:
                    Int();
                    Text();
                    break;
                case Record.ArraySinglePrimitive:
                {
                    Int();
                    var length = Length();
                    var type = Byte();
                    for (var i = 0; i < length; i++) Primitive(type);
                    break;
                }
                case Record.ArraySingleObject:
                case Record.ArraySingleString:
                    Int();
                    Elements(Length(), depth);
                    break;
                default:
                    throw new Malformed($"record type {(int)kind} has no place in saved data");
            }
        }

        private void Members(Layout layout, int depth)
        {
            for (var i = 0; i < layout.Count; i++)
            {
                if (layout.Types is { } types && types[i] == BinaryType.Primitive) Primitive(layout.Primitives![i]);
                else Nested(depth);
            }
        }

        /// <summary>A value held by another: a record, or a library record followed by the record it names.</summary>
        private void Nested(int depth)
        {
            var kind = (Record)Byte();
            while (kind == Record.Library)
            {
                Value(kind, depth + 1);
                kind = (Record)Byte();
            }
            if (kind is Record.ObjectNullMultiple or Record.ObjectNullMultiple256 or Record.MessageEnd or Record.Header)
                throw new Malformed($"record type {(int)kind} cannot stand for a value");
            Value(kind, depth + 1);
        }

        /// <summary>The elements of an array of records: one record each, or a run of nulls.</summary>
        private void Elements(int length, int depth)
        {
            for (var i = 0; i < length;)
            {
                var kind = (Record)Byte();
                if (kind is Record.ObjectNullMultiple or Record.ObjectNullMultiple256)
                {
                    Count();
                    var nulls = kind == Record.ObjectNullMultiple256 ? Byte() : Int();
                    if (nulls <= 0 || nulls > length - i) throw new Malformed("a run of nulls runs past its array");
                    i += nulls;
                    continue;
                }
                _at--;
                Nested(depth);
                i++;
            }
        }

        private void BinaryArray(int depth)
        {
            Int();
            var shape = Byte();
            if (shape > 5) throw new Malformed($"array shape {shape} is not known");
            var rank = Int();
            if (rank is < 1 or > 32) throw new Malformed($"an array of rank {rank}");
            long total = 1;
            for (var r = 0; r < rank; r++)
            {
                total *= Length();
                if (total > maxRecords) throw new Malformed($"an array holds more than {maxRecords:N0} elements");
            }
            if (shape >= 3) Skip(4 * rank); // lower bounds
            var type = (BinaryType)Byte();
            var primitive = AdditionalInfo(type);
            if (type == BinaryType.Primitive)
                for (var i = 0; i < total; i++) Primitive(primitive);
            else
                Elements((int)total, depth);
        }

        private (int Id, int Count) ClassInfo()
        {
            var id = Int();
            Text();
            var count = Int();
            if (count < 0 || count > 1024) throw new Malformed($"a class with {count} members");
            for (var i = 0; i < count; i++) Text();
            return (id, count);
        }

        /// <summary>The extra type information of a member or element type; the primitive type where it has one.</summary>
        private byte AdditionalInfo(BinaryType type)
        {
            switch (type)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    return Byte();
                case BinaryType.SystemClass:
                    Text();
                    return 0;
                case BinaryType.Class:
                    Text();
                    Int();
                    return 0;
                case BinaryType.String:
                case BinaryType.Object:
                case BinaryType.ObjectArray:
                case BinaryType.StringArray:
                    return 0;
                default:
                    throw new Malformed($"member type {(int)type} is not known");
            }
        }

        private void Primitive(byte type)
        {
            switch (type)
            {
                case 1 or 2 or 10: Skip(1); break; // boolean, byte, signed byte
                case 7 or 14: Skip(2); break; // 16-bit
                case 8 or 11 or 15: Skip(4); break; // 32-bit, single
                case 6 or 9 or 12 or 13 or 16: Skip(8); break; // double, 64-bit, time span, date
                case 3: // a character in UTF-8
                    var lead = Byte();
                    Skip(lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : 1);
                    break;
                case 5 or 18: Text(); break; // decimal (as text), string
                case 17: break; // null
                default: throw new Malformed($"primitive type {type} is not known");
            }
        }

        private int Length()
        {
            var n = Int();
            if (n < 0 || n > maxRecords) throw new Malformed($"an array of {n} elements");
            return n;
        }

        private void Text()
        {
            // a length in 7-bit groups, at most five bytes, then the UTF-8 bytes
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new Malformed("a text length runs on");
                var b = Byte();
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length < 0) throw new Malformed("a text of negative length");
            Skip(length);
        }

        private byte Byte()
        {
            if (_at >= _bytes.Length) throw new Malformed("the stream ends early");
            return _bytes[_at++];
        }

        private int Int()
        {
            if (_at + 4 > _bytes.Length) throw new Malformed("the stream ends early");
            var v = BinaryPrimitives.ReadInt32LittleEndian(_bytes[_at..]);
            _at += 4;
            return v;
        }

        private void Skip(int count)
        {
            if (count < 0 || count > _bytes.Length - _at) throw new Malformed("the stream ends early");
            _at += count;
        }
    }
}
