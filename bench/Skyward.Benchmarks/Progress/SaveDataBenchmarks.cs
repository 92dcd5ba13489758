/*
 * Setup opens an engine on a temporary data folder and fills the static saved-data store, which
 * both benchmarks then use: one encodes the map in memory, the other saves the store to disk. The
 * engine must exist before the first entry is set, and is disposed before its folder is deleted.
 */
using Ardenwick.iCloud;
using BenchmarkDotNet.Attributes;
using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Benchmarks.Progress;

/// <summary>
/// One save of the saved-data store with a map of 300 entries (planes, stars, settings): the MS-NRBF
/// encoding alone, and the whole <c>SaveData</c> with its atomic, flushed file write.
/// </summary>
[MemoryDiagnoser]
public class SaveDataBenchmarks
{
    private Engine _engine = null!;
    private string _dir = null!;
    private Dictionary<string, iCloudGameSaving.DataInfo> _map = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("skyward-bench-").FullName;
        _engine = new Engine(new EngineOptions { DataDirectory = _dir });
        iCloudGameSaving.SetInt("gold", 123456);
        for (var i = 0; i < 5; i++) iCloudGameSaving.SetInt(PlayerPrefsHelper.GetPlaneUnlockString(i), 1);
        // Three stars for each of 51 levels: i = 100 sets star 1 of level 33.
        for (var i = 0; i < 153; i++) iCloudGameSaving.SetInt(PlayerPrefsHelper.GetStarString(i / 3, i % 3), 1);
        // Runs until the count is reached, not for a fixed number of turns, so the map holds 300
        // entries even if the keys set above change in number.
        for (var i = 0; iCloudGameSaving.instance.localdata.Count < 300; i++)
            iCloudGameSaving.SetString("Achievement" + i, "achieved at level " + i);
        _map = iCloudGameSaving.instance.localdata;
        Console.WriteLine($"// saved-data map: {_map.Count} entries, {SaveFileFormat.WriteMap(_map).Length} bytes on disk");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public byte[] EncodeMap() => SaveFileFormat.WriteMap(_map);

    [Benchmark]
    public void SaveData() => iCloudGameSaving.SaveData();
}
