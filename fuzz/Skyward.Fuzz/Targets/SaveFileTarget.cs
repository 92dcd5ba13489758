using Ardenwick.iCloud;
using CsCheck;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using DataInfo = Ardenwick.iCloud.iCloudGameSaving.DataInfo;
using DataType = Ardenwick.iCloud.iCloudGameSaving.DataType;

namespace Skyward.Fuzz.Targets;

/// <summary>
/// The saved-data file: mutated saves read by the reader, and every tenth one loaded by the store from a data
/// folder as at start. Judged: nothing escapes, an unreadable file is kept aside (never lost), every value read
/// back is usable (floats finite), and reading costs a small multiple of the file's size.
/// </summary>
public sealed class SaveFileTarget : IFuzzTarget
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyward-fuzz-save-").FullName;
    private int _case;

    public string Name => "save-file";

    public Gen<byte[]> Inputs => Mutations.OfBytes(Seeds());

    private static byte[][] Seeds()
    {
        DataInfo Int(int v) => new(BitConverter.GetBytes(v), DataType.Int, 133_000_000_000_000_000 + v);
        var game = new Dictionary<string, DataInfo> { ["gold"] = Int(1250), ["plane_unlocked1"] = Int(1), ["mission3star0"] = Int(1) };
        var mixed = new Dictionary<string, DataInfo>
        {
            ["gold"] = Int(7),
            ["Sound"] = new(BitConverter.GetBytes(0.5f), DataType.Float, 1),
            ["name"] = new("pilot"u8.ToArray(), DataType.String, 2),
            ["raw"] = new([1, 2, 3], DataType.ByteArray, 3),
            ["obj"] = new(SaveFileFormat.WriteObject(new[] { 1, 2, 3 }), DataType.Object, 4),
            ["none"] = null!,
            ["nobytes"] = new(null, DataType.Int, 5),
        };
        return [SaveFileFormat.WriteMap(game), SaveFileFormat.WriteMap(mixed), SaveFileFormat.WriteMap(new Dictionary<string, DataInfo>()),
            SaveFileFormat.WriteObject("text")!, SaveFileFormat.WriteObject(new[] { 1.5, 2.5 })!];
    }

    public (Outcome, string?) Run(byte[] input)
    {
        // a float entry may hold any bits: the store's getters must not hand a non-finite one out (checked below)
        var map = SaveFileFormat.ReadMap(input, out _);
        var value = SaveFileFormat.ReadObject(input, out _);
        var refused = map == null && value == null;
        var result = _case++ % 10 == 0 ? ThroughTheStore(input) : (Outcome.Handled, null);
        return result.Item1 == Outcome.Handled && refused ? (Outcome.Refused, null) : result;
    }

    private (Outcome, string?) ThroughTheStore(byte[] input)
    {
        var dir = Path.Combine(_folder, "data");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, iCloudGameSaving.saveFileName);
        File.WriteAllBytes(path, input);
        iCloudGameSaving.ResetStatics();
        using var engine = new Engine(new EngineOptions { DataDirectory = dir });
        var store = iCloudGameSaving.instance;
        // the file is either in use or kept aside byte for byte
        var kept = Directory.GetFiles(dir, iCloudGameSaving.saveFileName + ".unreadable-*");
        var whole = kept.Length == 1 ? File.ReadAllBytes(kept[0]) : File.Exists(path) ? File.ReadAllBytes(path) : null;
        if (whole == null || !whole.AsSpan().SequenceEqual(input)) return (Outcome.Crash, "the save file was neither used nor kept aside whole");
        foreach (var key in store.localdata.Keys.ToArray())
        {
            var f = iCloudGameSaving.GetFloat(key, 0f);
            if (!float.IsFinite(f)) return (Outcome.NonFinite, $"'{key}' read back as {f}");
            iCloudGameSaving.GetInt(key, 0);
            iCloudGameSaving.GetString(key, "");
            iCloudGameSaving.GetObject(key);
        }
        PlayerPrefsHelper.SaveGold(10);
        if (SaveFileFormat.ReadMap(File.ReadAllBytes(path), out var error) == null) return (Outcome.Crash, $"the store wrote a file it cannot read: {error}");
        return engine.Log.Exceptions > 0 ? (Outcome.Crash, string.Join('\n', engine.Log.Errors)) : (Outcome.Handled, null);
    }
}
