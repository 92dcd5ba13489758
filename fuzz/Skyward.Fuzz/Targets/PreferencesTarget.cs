/*
 * Turns each input into the preferences file of an emptied folder, so no case sees what an earlier
 * one left. One store loads the file, is read, changed and saved, then a second store on the same
 * folder checks what was written. Run returns at the first broken rule and lets exceptions pass to
 * its caller. The folder belongs to the instance, so calls to Run on one instance must not
 * overlap.
 */
using CsCheck;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;

namespace Skyward.Fuzz.Targets;

/// <summary>
/// preferences.json: mutated files loaded as at start, values read, changed and saved, the result loaded again.
/// Judged: nothing escapes, every float read is finite, a damaged file is kept aside whole, saving works and
/// what it wrote loads clean.
/// </summary>
public sealed class PreferencesTarget : IFuzzTarget
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyward-fuzz-prefs-").FullName;

    public string Name => "preferences";

    private static readonly string[] Seeds =
    [
        """{"gold": {"int": 1250}, "Sound": {"float": 0.8}, "Music": {"float": 0.5}, "checkDay": {"text": "2026/03/01"}, "plane_unlocked1": {"int": 1}}""",
        """{"CloudmereCoins": {"int": 300}, "CloudmereBrawnsTime": {"text": "2026-03-01 08:00:00"}, "GameMusicValue": {"float": 1}}""",
        """{}""",
    ];

    private static readonly string[] Names = ["gold", "int", "float", "text", "Sound", "Music", "CloudmereCoins", "plane_unlocked2"];

    public Gen<byte[]> Inputs => Mutations.OfJson(Seeds, Names, Mutations.NastyValues);

    public (Outcome, string?) Run(byte[] input)
    {
        var dir = Path.Combine(_folder, "data");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllBytes(path, input);
        var log = new LogBook(echo: false);
        var store = new PreferenceStore(dir, log);
        if (store.DamagedAtLoad)
        {
            // The folder was emptied above, so exactly one copy must exist, and it must equal the
            // input byte for byte.
            var kept = Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*");
            if (kept.Length != 1 || !File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(input))
                return (Outcome.Crash, "a damaged file was not kept aside whole");
        }
        // The keys are copied first, so the loop does not depend on the getters leaving the
        // collection unchanged.
        foreach (var key in store.Keys.ToArray())
        {
            if (!float.IsFinite(store.GetFloat(key))) return (Outcome.NonFinite, $"'{key}' reads {store.GetFloat(key)}");
            // The results are dropped: these two reads only have to return without throwing.
            store.GetInt(key);
            store.GetString(key);
        }
        store.SetInt("gold", 99);
        // NaN is stored on purpose: the file must still save and load with it. What Sound reads
        // afterwards is not compared.
        store.SetFloat("Sound", float.NaN);
        // 0.25 has an exact binary form, so the reloaded value can be compared with != below.
        store.SetFloat("Music", 0.25f);
        store.Save();
        if (store.Dirty) return (Outcome.Crash, "a save into a writable folder failed: " + string.Join(" | ", log.Errors));
        var again = new PreferenceStore(dir, log);
        if (again.DamagedAtLoad || again.GetInt("gold") != 99 || again.GetFloat("Music") != 0.25f)
            return (Outcome.Crash, "what was saved does not load back");
        return store.DamagedAtLoad ? (Outcome.Refused, null) : (Outcome.Handled, null);
    }
}
