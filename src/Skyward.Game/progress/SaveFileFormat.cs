using System.Formats.Nrbf;
using System.Reflection.Metadata;
using Ardenwick.iCloud;
using static Skyward.Game.Progress.NrbfRecordWriter;
using DataInfo = Ardenwick.iCloud.iCloudGameSaving.DataInfo;
using DataType = Ardenwick.iCloud.iCloudGameSaving.DataType;

namespace Skyward.Game.Progress;

/// <summary>
/// The saved-data map in the MS-NRBF object-graph format, written by our own writer in the standard shape of
/// a serialised dictionary ("Version", "Comparer", "HashSize", "KeyValuePairs"; pairs with "key" and
/// "value"; values are <c>Ardenwick.iCloud.iCloudGameSaving+DataInfo</c> records with "DataType",
/// "saveTime" and "value"). Reading goes through the framework's <see cref="NrbfDecoder"/> and is
/// restricted: only that exact shape, or one of a short list of plain values, is accepted; anything else
/// (another format, a crafted graph, wrong record types, a cycle, absurd sizes) is refused with a reason
/// and never turned into arbitrary objects.
/// </summary>
public static class SaveFileFormat
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string GameLibrary = "Skyward.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string DataInfoClass = "Ardenwick.iCloud.iCloudGameSaving+DataInfo";
    public const string DataTypeClass = "Ardenwick.iCloud.iCloudGameSaving+DataType";

    private const string StringArg = "[System.String, " + CoreLibrary + "]";
    private const string DataInfoArg = "[" + DataInfoClass + ", " + GameLibrary + "]";
    public const string DictionaryClass = "System.Collections.Generic.Dictionary`2[" + StringArg + "," + DataInfoArg + "]";
    public const string PairClass = "System.Collections.Generic.KeyValuePair`2[" + StringArg + "," + DataInfoArg + "]";
    public const string ComparerClass = "System.Collections.Generic.GenericEqualityComparer`1[" + StringArg + "]";

    /// <summary>Largest input the reader looks at; a real save of a few hundred entries is a few tens of kilobytes.</summary>
    public const int MaxPayloadBytes = 16 * 1024 * 1024;

    /// <summary>Most entries a map may hold; the game keeps a few hundred keys.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>Most records a stream may hold: a map takes six an entry and a few of its own.</summary>
    public const int MaxRecords = 8 * MaxEntries + 64;

    /// <summary>How deep values may nest (a map nests four deep; a plain value one).</summary>
    public const int MaxDepth = 16;

    // ------------------------------------------------------------------ writing

    /// <summary>The map as an MS-NRBF stream.</summary>
    public static byte[] WriteMap(IReadOnlyDictionary<string, DataInfo> map)
    {
        using var ms = new MemoryStream(64 + map.Count * 96);
        WriteMap(ms, map);
        return ms.ToArray();
    }

    public static void WriteMap(Stream stream, IReadOnlyDictionary<string, DataInfo> map)
    {
        var w = new NrbfRecordWriter(stream);
        w.Header(1);
        WriteMapRecords(w, map, firstId: 1);
        w.End();
        w.Flush();
    }

    private static readonly Member[] s_dictionaryMembers =
    [
        Member.Of("Version", PrimitiveType.Int32),
        Member.SystemClass("Comparer", ComparerClass),
        Member.Of("HashSize", PrimitiveType.Int32),
        Member.SystemClass("KeyValuePairs", PairClass + "[]"),
    ];

    private const int LibraryId = 4;

    private static readonly Member[] s_pairMembers =
    [
        Member.String("key"),
        Member.Class("value", DataInfoClass, LibraryId),
    ];

    private static readonly Member[] s_dataInfoMembers =
    [
        Member.Class("DataType", DataTypeClass, LibraryId),
        Member.Of("saveTime", PrimitiveType.Int64),
        Member.PrimitiveArray("value", PrimitiveType.Byte),
    ];

    private static readonly Member[] s_enumMembers = [Member.Of("value__", PrimitiveType.Int32)];

    private static void WriteMapRecords(NrbfRecordWriter w, IReadOnlyDictionary<string, DataInfo> map, int firstId)
    {
        var count = map.Count;
        // object ids in writing order: dictionary, comparer, pair array, library, then per entry
        var dictId = firstId;
        var comparerId = firstId + 1;
        var arrayId = firstId + 2;
        var next = firstId + 4;
        var pairBase = next; // pair i: pairBase + 2i, its key string: pairBase + 2i + 1
        next += 2 * count;
        var infoBase = next; // entry i: infoBase + 2i, its type tag: infoBase + 2i + 1
        next += 2 * count;
        var bytesBase = next; // bytes of entry i: bytesBase + i

        w.SystemClass(dictId, DictionaryClass, s_dictionaryMembers);
        w.Value(count); // version
        w.Reference(comparerId);
        w.Value(HashSizeFor(count));
        w.Reference(arrayId);

        w.SystemClass(comparerId, ComparerClass, ReadOnlySpan<Member>.Empty);
        w.Library(LibraryId, GameLibrary);

        w.SystemClassArray(arrayId, count, PairClass);
        var i = 0;
        foreach (var (key, _) in map)
        {
            var pairId = pairBase + 2 * i;
            if (i == 0) w.SystemClass(pairId, PairClass, s_pairMembers);
            else w.ClassWithId(pairId, pairBase);
            w.String(pairId + 1, key);
            // a key that maps to nothing is written as a dictionary's serialiser writes it: a null value
            if (map[key] == null) w.Null();
            else w.Reference(infoBase + 2 * i);
            i++;
        }

        i = 0;
        var firstInfo = -1;
        foreach (var (_, info) in map)
        {
            var infoId = infoBase + 2 * i;
            if (info == null)
            {
                i++;
                continue;
            }
            if (firstInfo < 0)
            {
                firstInfo = infoId;
                w.Class(infoId, DataInfoClass, s_dataInfoMembers, LibraryId);
                w.Class(infoId + 1, DataTypeClass, s_enumMembers, LibraryId);
            }
            else
            {
                w.ClassWithId(infoId, firstInfo);
                w.ClassWithId(infoId + 1, firstInfo + 1);
            }
            w.Value((int)info.DataType);
            w.Value(info.saveTime);
            if (info.value == null) w.Null();
            else w.Reference(bytesBase + i);
            i++;
        }

        i = 0;
        foreach (var (_, info) in map)
        {
            if (info?.value != null)
            {
                w.PrimitiveArray(bytesBase + i, info.value.Length, PrimitiveType.Byte);
                w.Bytes(info.value);
            }
            i++;
        }
    }

    /// <summary>The bucket count a dictionary of that size would have: the smallest prime at least the count (3 at least).</summary>
    private static int HashSizeFor(int count)
    {
        if (count == 0) return 0;
        for (var n = Math.Max(3, count); ; n++)
            if (IsPrime(n)) return n;
    }

    private static bool IsPrime(int n)
    {
        if (n % 2 == 0) return n == 2;
        for (var d = 3; d * d <= n; d += 2)
            if (n % d == 0) return false;
        return true;
    }

    /// <summary>
    /// One value of the short list the store can keep as an object entry: text, the common primitives, arrays
    /// of them, text arrays, and a saved-data map. Null gives null. Anything else is refused.
    /// </summary>
    public static byte[]? WriteObject(object? value)
    {
        if (value == null) return null;
        using var ms = new MemoryStream();
        var w = new NrbfRecordWriter(ms);
        w.Header(1);
        switch (value)
        {
            case string s:
                w.String(1, s);
                break;
            case int v: BoxedPrimitive(w, "System.Int32", PrimitiveType.Int32); w.Value(v); break;
            case long v: BoxedPrimitive(w, "System.Int64", PrimitiveType.Int64); w.Value(v); break;
            case float v: BoxedPrimitive(w, "System.Single", PrimitiveType.Single); w.Value(v); break;
            case double v: BoxedPrimitive(w, "System.Double", PrimitiveType.Double); w.Value(v); break;
            case short v: BoxedPrimitive(w, "System.Int16", PrimitiveType.Int16); w.Value(v); break;
            case bool v: BoxedPrimitive(w, "System.Boolean", PrimitiveType.Boolean); w.Value(v); break;
            case byte v: BoxedPrimitive(w, "System.Byte", PrimitiveType.Byte); w.Value(v); break;
            case byte[] a:
                w.PrimitiveArray(1, a.Length, PrimitiveType.Byte);
                w.Bytes(a);
                break;
            case int[] a:
                w.PrimitiveArray(1, a.Length, PrimitiveType.Int32);
                foreach (var v in a) w.Value(v);
                break;
            case long[] a:
                w.PrimitiveArray(1, a.Length, PrimitiveType.Int64);
                foreach (var v in a) w.Value(v);
                break;
            case float[] a:
                w.PrimitiveArray(1, a.Length, PrimitiveType.Single);
                foreach (var v in a) w.Value(v);
                break;
            case double[] a:
                w.PrimitiveArray(1, a.Length, PrimitiveType.Double);
                foreach (var v in a) w.Value(v);
                break;
            case bool[] a:
                w.PrimitiveArray(1, a.Length, PrimitiveType.Boolean);
                foreach (var v in a) w.Value(v);
                break;
            case string?[] a:
                w.StringArray(1, a.Length);
                for (var i = 0; i < a.Length; i++)
                {
                    if (a[i] == null) w.Null();
                    else w.String(2 + i, a[i]!);
                }
                break;
            case IReadOnlyDictionary<string, DataInfo> map:
                WriteMapRecords(w, map, firstId: 1);
                break;
            default:
                throw new NotSupportedException($"A {value.GetType().Name} cannot be stored as an object entry.");
        }
        w.End();
        w.Flush();
        return ms.ToArray();
    }

    private static void BoxedPrimitive(NrbfRecordWriter w, string className, PrimitiveType type) =>
        w.SystemClass(1, className, [Member.Of("m_value", type)]);

    // ------------------------------------------------------------------ reading

    /// <summary>Reads a saved-data map, or gives null with the reason when the bytes are not exactly that.</summary>
    public static Dictionary<string, DataInfo>? ReadMap(ReadOnlySpan<byte> bytes, out string? error) => ReadMap(bytes, out error, out _);

    /// <summary>As <see cref="ReadMap(ReadOnlySpan{byte}, out string?)"/>, telling how many entries held no value and were left out.</summary>
    public static Dictionary<string, DataInfo>? ReadMap(ReadOnlySpan<byte> bytes, out string? error, out int skipped)
    {
        skipped = 0;
        var root = Decode(bytes, out error);
        if (root == null) return null;
        try
        {
            var map = ToMap(root, out error, out skipped);
            return map;
        }
        catch (Exception ex)
        {
            error = $"unexpected content ({ex.GetType().Name}: {ex.Message})";
            return null;
        }
    }

    /// <summary>Reads one value of the allowed list (see <see cref="WriteObject"/>); null when absent or not allowed.</summary>
    public static object? ReadObject(ReadOnlySpan<byte> bytes, out string? error)
    {
        var root = Decode(bytes, out error);
        if (root == null) return null;
        try
        {
            switch (root)
            {
                case PrimitiveTypeRecord p when IsAllowedPrimitive(p.Value):
                    return p.Value;
                case SZArrayRecord<byte> a: return a.GetArray();
                case SZArrayRecord<int> a: return a.GetArray();
                case SZArrayRecord<long> a: return a.GetArray();
                case SZArrayRecord<float> a: return a.GetArray();
                case SZArrayRecord<double> a: return a.GetArray();
                case SZArrayRecord<bool> a: return a.GetArray();
                case SZArrayRecord<string> a: return a.GetArray();
                case ClassRecord c when IsMapType(c.TypeName):
                    return ToMap(c, out error);
            }
            error = $"a {root.RecordType} record of type {SafeName(root)} is not an allowed object";
            return null;
        }
        catch (Exception ex)
        {
            error = $"unexpected content ({ex.GetType().Name}: {ex.Message})";
            return null;
        }
    }

    private static bool IsAllowedPrimitive(object? v) => v is string or int or long or float or double or short or bool or byte;

    private static SerializationRecord? Decode(ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        if (bytes.Length == 0)
        {
            error = "the data is empty";
            return null;
        }
        if (bytes.Length > MaxPayloadBytes)
        {
            error = $"the data is too large ({bytes.Length} bytes)";
            return null;
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            error = "the data is not an MS-NRBF stream";
            return null;
        }
        // the decoder builds an object for every record: a stream far outside a map's shape is turned away first
        if (NrbfSizeCheck.Check(bytes, MaxRecords, MaxDepth) is { } beyond)
        {
            error = $"the MS-NRBF stream cannot be saved data: {beyond}";
            return null;
        }
        try
        {
            using var ms = new MemoryStream(bytes.ToArray(), writable: false);
            return NrbfDecoder.Decode(ms, new PayloadOptions { UndoTruncatedTypeNames = true }, leaveOpen: false);
        }
        catch (Exception ex)
        {
            error = $"the MS-NRBF stream is malformed ({ex.GetType().Name}: {ex.Message})";
            return null;
        }
    }

    private static string SafeName(SerializationRecord r)
    {
        try
        {
            return r.TypeName.FullName;
        }
        catch (Exception)
        {
            return "?";
        }
    }

    private static bool IsGeneric(TypeName t, string definition, int arity) =>
        t.IsConstructedGenericType && t.GetGenericTypeDefinition().FullName == definition &&
        t.GetGenericArguments().Length == arity;

    private static bool IsMapType(TypeName t) =>
        IsGeneric(t, "System.Collections.Generic.Dictionary`2", 2) &&
        t.GetGenericArguments()[0].FullName == "System.String" &&
        t.GetGenericArguments()[1].FullName == DataInfoClass;

    private static bool IsPairType(TypeName t) =>
        IsGeneric(t, "System.Collections.Generic.KeyValuePair`2", 2) &&
        t.GetGenericArguments()[0].FullName == "System.String" &&
        t.GetGenericArguments()[1].FullName == DataInfoClass;

    private static Dictionary<string, DataInfo>? ToMap(SerializationRecord root, out string? error) => ToMap(root, out error, out _);

    private static Dictionary<string, DataInfo>? ToMap(SerializationRecord root, out string? error, out int skipped)
    {
        error = null;
        skipped = 0;
        if (root is not ClassRecord dict || !IsMapType(dict.TypeName))
        {
            error = $"the top object is a {root.RecordType} of type {SafeName(root)}, not the saved-data map";
            return null;
        }
        foreach (var name in new[] { "Version", "HashSize" })
        {
            if (!dict.HasMember(name))
            {
                error = $"the map has no member '{name}'";
                return null;
            }
        }
        var map = new Dictionary<string, DataInfo>(StringComparer.Ordinal);
        if (!dict.HasMember("KeyValuePairs")) return map; // a map that never held anything
        if (dict.GetSerializationRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
        {
            error = "the map's pairs are not a one-dimensional array of records";
            return null;
        }
        if (pairs.Length > MaxEntries)
        {
            error = $"the map claims {pairs.Length} entries";
            return null;
        }
        foreach (var element in pairs.GetArray())
        {
            // a dictionary's pair array may hold empty slots, and a key may map to nothing: such entries hold no
            // value, so they are left out and the rest of the map loads
            if (element == null)
            {
                skipped++;
                continue;
            }
            if (element is not ClassRecord pair || !IsPairType(pair.TypeName))
            {
                error = $"a pair of the map is a {element.RecordType}, not a key-value pair";
                return null;
            }
            var key = pair.GetString("key");
            if (key == null)
            {
                error = "a pair of the map has no key";
                return null;
            }
            var held = pair.GetSerializationRecord("value");
            if (held == null)
            {
                skipped++;
                continue;
            }
            if (held is not ClassRecord value || value.TypeName.FullName != DataInfoClass)
            {
                error = $"the value of '{key}' is not a {DataInfoClass} record";
                return null;
            }
            var info = ToDataInfo(value, key, out error);
            if (info == null) return null;
            if (!map.TryAdd(key, info))
            {
                error = $"the key '{key}' appears twice";
                return null;
            }
        }
        return map;
    }

    private static DataInfo? ToDataInfo(ClassRecord record, string key, out string? error)
    {
        error = null;
        int tag;
        switch (record.GetRawValue("DataType"))
        {
            case ClassRecord e when e.TypeName.FullName == DataTypeClass && e.HasMember("value__"):
                tag = e.GetInt32("value__");
                break;
            case PrimitiveTypeRecord<int> p:
                tag = p.Value;
                break;
            case int v:
                tag = v;
                break;
            default:
                error = $"the type tag of '{key}' is not a {DataTypeClass}";
                return null;
        }
        var saveTime = record.GetInt64("saveTime");
        byte[]? bytes = null;
        switch (record.GetSerializationRecord("value"))
        {
            case null:
                break;
            case SZArrayRecord<byte> b:
                bytes = b.GetArray();
                break;
            default:
                error = $"the bytes of '{key}' are not a byte array";
                return null;
        }
        return new DataInfo(bytes, (DataType)tag, saveTime);
    }
}
