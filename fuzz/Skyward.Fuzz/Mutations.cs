using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Skyward.Fuzz;

/// <summary>
/// Inputs made by mutating real ones: bytes flipped, cut, repeated and overwritten with extreme numbers; JSON
/// values replaced by nasty ones (null, huge, tiny, non-finite written as text, wrong kinds), members dropped or
/// added, array elements repeated; or the text itself cut and garbled.
/// </summary>
public static class Mutations
{
    /// <summary>One edit: what kind, where (0..1 of the input), and a number to use.</summary>
    private readonly record struct Edit(int Kind, double Where, int Number);

    private static readonly Gen<Edit> Edit1 = Gen.Select(Gen.Int[0, 9], Gen.Double[0, 1], Gen.Int, (k, w, n) => new Edit(k, w, n));

    private static readonly Gen<Edit[]> Edits = Edit1.Array[1, 6];

    /// <summary>Binary inputs: one to three edits, so a fair share still parses and the reader's deeper paths are reached.</summary>
    public static Gen<byte[]> OfBytes(IReadOnlyList<byte[]> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Edit1.Array[1, 3], (i, edits) => EditBytes(seeds[i], edits));

    public static Gen<byte[]> OfJson(IReadOnlyList<string> seeds, IReadOnlyList<string> names, IReadOnlyList<JsonNode?> nasty) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Edits, Gen.Int[0, 9], (i, edits, garble) =>
        {
            var text = EditJson(seeds[i], edits, names, nasty);
            var bytes = Encoding.UTF8.GetBytes(text);
            // now and then the text itself is damaged too
            return garble == 0 ? EditBytes(bytes, edits[..1]) : bytes;
        });

    /// <summary>Values that break readers that trust their input.</summary>
    public static readonly JsonNode?[] NastyValues =
    [
        null, 0, -1, 1, 0.5, 1e38, 3.4e38, -3e38, 1e300, -1e300, 1e-45, 5e-324, 2147483648L, -2147483649L, 9.2e18,
        "NaN", "Infinity", "-Infinity", "", "x", new string('A', 5000), "../../etc/passwd", "A,B", "Slash,Y", "0x10",
        true, false, new JsonArray(), new JsonObject(), new JsonArray(0, 0, 0, 0), new JsonArray(1e30, -1e30, 1e30),
        new JsonArray(0, 0, 0), new JsonObject { ["ref"] = "/Nowhere" }, new JsonObject { ["int"] = null },
        new JsonObject { ["float"] = "NaN" }, new JsonObject { ["text"] = 5 },
    ];

    private static readonly double[] Factors = [0, -1, 10, 100, 1000, 1e4, 1e6, 1e-3, 1e-6, 0.5, 2];

    private static byte[] EditBytes(byte[] seed, Edit[] edits)
    {
        var data = new List<byte>(seed);
        foreach (var e in edits)
        {
            if (data.Count == 0) data.Add((byte)e.Number);
            var at = Math.Min(data.Count - 1, (int)(e.Where * data.Count));
            switch (e.Kind)
            {
                case 0: data[at] = (byte)e.Number; break;
                case 1: data[at] ^= (byte)(1 << (e.Number & 7)); break;
                case 2: data.RemoveRange(at, Math.Min(data.Count - at, 1 + (e.Number & 63))); break;
                case 3: data.InsertRange(at, BitConverter.GetBytes(e.Number)); break;
                case 4: // an extreme 32-bit number where a length or an id may be
                    var extreme = (e.Number & 3) switch { 0 => int.MaxValue, 1 => -1, 2 => 0, _ => 0x7FFF0000 };
                    var bytes = BitConverter.GetBytes(extreme);
                    for (var i = 0; i < 4 && at + i < data.Count; i++) data[at + i] = bytes[i];
                    break;
                case 5: // a stretch repeated
                    var length = Math.Min(data.Count - at, 1 + (e.Number & 255));
                    var piece = data.GetRange(at, length);
                    for (var r = 0; r < 1 + ((e.Number >> 8) & 7); r++) data.InsertRange(at, piece);
                    break;
                case 6: data.RemoveRange(at, data.Count - at); break; // cut short
                default: data[at] = (byte)(data[at] + e.Number); break;
            }
        }
        return data.ToArray();
    }

    private static string EditJson(string seed, Edit[] edits, IReadOnlyList<string> names, IReadOnlyList<JsonNode?> nasty)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(seed, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return seed;
        }
        if (root == null) return seed;
        foreach (var e in edits)
        {
            var all = new List<JsonNode>();
            Collect(root, all);
            if (all.Count == 0) break;
            var target = all[Math.Min(all.Count - 1, (int)(e.Where * all.Count))];
            var value = nasty[(int)((uint)e.Number % (uint)nasty.Count)]?.DeepClone();
            var name = names.Count == 0 ? "x" : names[(int)((uint)e.Number % (uint)names.Count)];
            switch (e.Kind % 7)
            {
                case 0 or 6 when target is JsonValue number && number.TryGetValue<double>(out var x):
                    // a number made larger, smaller, negative or zero: mostly still loads, and then it is used
                    Replace(target, x * Factors[(int)((uint)e.Number % (uint)Factors.Length)]);
                    break;
                case 0 or 1: Replace(target, value); break;
                case 2 when target.Parent is JsonObject o: o.Remove(target.GetPropertyName()); break;
                case 3 when target is JsonObject o: o[name] = value; break;
                case 4 when target.Parent is JsonArray a:
                    for (var r = 0; r < 1 + (e.Number & 3); r++) a.Add(target.DeepClone());
                    break;
                case 5 when target is JsonValue v && v.TryGetValue<string>(out var text):
                    Replace(target, names.Count == 0 ? text + "_" : text + "_" + name + "_");
                    break;
                default: Replace(target, value); break;
            }
        }
        return root.ToJsonString();
    }

    private static void Replace(JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = value; break;
            case JsonArray a: a[a.IndexOf(target)] = value; break;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                    if (child != null) Collect(child, into);
                break;
            case JsonArray a:
                foreach (var child in a)
                    if (child != null) Collect(child, into);
                break;
        }
    }
}
