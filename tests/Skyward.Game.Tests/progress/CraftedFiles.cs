/*
 * Builds the byte arrays that tests feed to the save-file reader: a well-formed map from Good, and
 * through Make a set of bad inputs picked by a descriptive name. Some are raw or cut bytes, while
 * others are record streams that go wrong in one chosen place. For those, Graph writes the header
 * and the end record around a body, and PairsArray writes a dictionary whose pair array is filled
 * by a callback. The object ids must agree across the helpers: 1 is the map, 3 the pair array, 4
 * the library, and the elements start at 10.
 */
using Skyward.Game.Progress;
using static Skyward.Game.Progress.NrbfRecordWriter;
using DataInfo = Ardenwick.iCloud.iCloudGameSaving.DataInfo;
using DataType = Ardenwick.iCloud.iCloudGameSaving.DataType;

namespace Skyward.Game.Tests.Progress;

/// <summary>Save files that must not load: damaged, of another format, or built to trick a reader.</summary>
internal static class CraftedFiles
{
    public static byte[] Good()
    {
        // The value bytes are little-endian: 0x10, 0x27 is 0x2710, so the stored gold is 10000.
        var map = new Dictionary<string, DataInfo>
        {
            ["gold"] = new([0x10, 0x27, 0, 0], DataType.Int, 1000),
            ["plane_unlocked1"] = new([1, 0, 0, 0], DataType.Int, 1001),
        };
        return SaveFileFormat.WriteMap(map);
    }

    /// <summary>
    /// An unknown kind throws, so a misspelt name in a test cannot pass as a file that was refused.
    /// </summary>
    public static byte[] Make(string kind) => kind switch
    {
        "empty" => [],
        "truncated" => Good()[..(Good().Length * 2 / 3)],
        "json" => """{"gold": 100}"""u8.ToArray(),
        "random" => Random(),
        "a string instead of a map" => SaveFileFormat.WriteObject("not a map")!,
        "huge array length" => Graph(w => PairsArray(w, length: int.MaxValue, _ => { })),
        "cycle" => Graph(w => PairsArray(w, 1, _ =>
        {
            // The 4 is the library id that PairsArray has already written, so the element must
            // come after that record.
            w.SystemClass(10, SaveFileFormat.PairClass,
                [Member.String("key"), Member.Class("value", SaveFileFormat.DataInfoClass, 4)]);
            w.String(11, "gold");
            w.Reference(1); // the value is the map itself
        })),
        "a pair holding a string" => Graph(w => PairsArray(w, 1, _ => w.String(10, "gold"))),
        "a value of another class" => Graph(w => PairsArray(w, 1, _ =>
        {
            w.SystemClass(10, SaveFileFormat.PairClass,
                [Member.String("key"), Member.Class("value", "Evil.Payload", 4)]);
            w.String(11, "gold");
            // The record follows the declared member type and has its library, so the class name
            // is what sets this value apart from a DataInfo.
            w.Class(12, "Evil.Payload", [Member.String("command")], 4);
            w.String(13, "rm -rf /");
        })),
        "unresolved reference" => Graph(w => PairsArray(w, 1, _ =>
        {
            w.SystemClass(10, SaveFileFormat.PairClass,
                [Member.String("key"), Member.Class("value", SaveFileFormat.DataInfoClass, 4)]);
            w.String(11, "gold");
            // No record in this graph has the id 999.
            w.Reference(999);
        })),
        _ => throw new ArgumentException(kind),
    };

    private static byte[] Random()
    {
        var bytes = new byte[512];
        // The fixed seed gives the same bytes in each run.
        new Random(7).NextBytes(bytes);
        bytes[0] = 0; // looks like a stream header, is not one
        return bytes;
    }

    private static byte[] Graph(Action<NrbfRecordWriter> body)
    {
        using var ms = new MemoryStream();
        var w = new NrbfRecordWriter(ms);
        w.Header(1);
        body(w);
        w.End();
        // Whatever the writer still holds has to reach the stream before ToArray copies it.
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A dictionary record of the right type whose pair array has the given length and elements.</summary>
    private static void PairsArray(NrbfRecordWriter w, int length, Action<int> elements)
    {
        w.SystemClass(1, SaveFileFormat.DictionaryClass,
        [
            Member.Of("Version", PrimitiveType.Int32),
            Member.SystemClass("Comparer", SaveFileFormat.ComparerClass),
            Member.Of("HashSize", PrimitiveType.Int32),
            Member.SystemClass("KeyValuePairs", SaveFileFormat.PairClass + "[]"),
        ]);
        // The member values follow in the order declared above: Version 1, no Comparer, HashSize
        // 3, then a reference to array 3, which is written only afterwards.
        w.Value(1);
        w.Null();
        w.Value(3);
        w.Reference(3);
        w.Library(4, SaveFileFormat.GameLibrary);
        w.SystemClassArray(3, length, SaveFileFormat.PairClass);
        // The callback runs once, whatever the length says. A length of int.MaxValue is therefore
        // only a claim in the record, with no elements behind it.
        elements(0);
    }
}
