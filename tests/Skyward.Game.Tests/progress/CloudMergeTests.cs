/*
 * Exercises the merging of local save data with a cloud copy, including answers that come late,
 * empty, unreadable or not at all. ScriptedCloud collects the callbacks it is given, so a test
 * decides when the cloud replies by invoking a stored one. The store behind iCloudGameSaving is
 * created on first use and fetches at once, so cloudService must be assigned before anything
 * touches the save data. That service is static and reached by all the tests here, which is why
 * each builds its own GameWorld first.
 */
using Ardenwick.iCloud;
using Skyward.Game.Progress;
using DataInfo = Ardenwick.iCloud.iCloudGameSaving.DataInfo;
using DataType = Ardenwick.iCloud.iCloudGameSaving.DataType;

namespace Skyward.Game.Tests.Progress;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters here because the cloud
/// service and the save store are static.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CloudMergeTests
{
    /// <summary>A cloud service whose answers the test gives by hand.</summary>
    private sealed class ScriptedCloud : ICloudSavedGames
    {
        public readonly List<Action<IReadOnlyList<CloudSavedGame>>> Fetches = new();
        public readonly List<Action<byte[]?>> Loads = new();
        /// <summary>
        /// Keeps the uploaded bytes next to the callback, so a test can read back what was sent and
        /// then report success or failure.
        /// </summary>
        public readonly List<(string name, byte[] data, Action<bool> done)> Saves = new();

        public void FetchSavedGames(Action<IReadOnlyList<CloudSavedGame>> onFetched) => Fetches.Add(onFetched);
        public void LoadSavedGame(CloudSavedGame game, Action<byte[]?> onData) => Loads.Add(onData);
        public void SaveGame(string name, byte[] data, Action<bool> onSaved) => Saves.Add((name, data, onSaved));
    }

    [Fact]
    public void With_a_cloud_that_never_answers_every_save_writes_the_file_and_nothing_is_uploaded()
    {
        using var world = new GameWorld();
        var cloud = new ScriptedCloud();
        iCloudGameSaving.cloudService = cloud;
        PlayerPrefsHelper.SaveGold(10);
        var first = File.GetLastWriteTimeUtc(world.SavePath);
        // Setting the file's time back five minutes makes a rewrite visible even if both saves
        // fall within one tick of the file clock.
        File.SetLastWriteTimeUtc(world.SavePath, first.AddMinutes(-5));
        PlayerPrefsHelper.SaveGold(20);
        Assert.True(File.GetLastWriteTimeUtc(world.SavePath) > first.AddMinutes(-1), "the second save rewrote the file");
        Assert.Empty(cloud.Saves);
        Assert.Equal(3, cloud.Fetches.Count); // at creation, then again with every save
        Assert.False(iCloudGameSaving.instance.dataLoaded);
        // The flag stays set because the save is still waiting for cloud data before it may be
        // uploaded.
        Assert.True(iCloudGameSaving.instance.loadAndSave);
    }

    [Fact]
    public void A_cloud_without_saves_reports_failure_and_later_saves_upload_the_merged_map()
    {
        using var world = new GameWorld();
        var cloud = new ScriptedCloud();
        iCloudGameSaving.cloudService = cloud;
        var failed = 0;
        var saved = new List<bool>();
        iCloudGameSaving.OnFaildLoadedData += () => failed++;
        iCloudGameSaving.OnGameSaved += saved.Add;
        _ = iCloudGameSaving.instance; // the first use creates the store, which asks the cloud at once
        // Single returns the stored callback, which is then called with an empty list: the cloud
        // answered but has no saves.
        Assert.Single(cloud.Fetches)([]);
        Assert.Equal(1, failed);
        // Finding nothing raises the failure event, yet the store counts as loaded, and that is
        // what lets the next save upload.
        Assert.True(iCloudGameSaving.instance.dataLoaded);

        PlayerPrefsHelper.SaveGold(70);
        var (name, data, done) = Assert.Single(cloud.Saves);
        Assert.Equal("GameSaveData", name);
        // The int is stored as its four raw bytes, so BitConverter can read it back without the
        // store.
        Assert.Equal(70, BitConverter.ToInt32(SaveFileFormat.ReadMap(data, out _)!["gold"].value!));
        done(true);
        done(true); // a late second answer is not delivered twice
        Assert.Equal([true], saved);
        Assert.True(world.Engine.Log.Contains("================== Saved Succeeded ======================"));
    }

    [Fact]
    public void Cloud_data_is_merged_into_the_local_map_later_entries_winning()
    {
        using var world = new GameWorld();
        var cloud = new ScriptedCloud();
        iCloudGameSaving.cloudService = cloud;
        var completed = 0;
        iCloudGameSaving.OnLoadedDataCompleted += () => completed++;
        iCloudGameSaving.SetInt("gold", 5); // written now
        var remote = new Dictionary<string, DataInfo>
        {
            ["gold"] = new([100, 0, 0, 0], DataType.Int, DateTime.UtcNow.AddYears(5).ToFileTimeUtc()),
            ["plane_unlocked2"] = new([1, 0, 0, 0], DataType.Int, 1),
        };
        cloud.Fetches[0]([new CloudSavedGame("Other"), new CloudSavedGame("GameSaveData")]);
        // Two saves were listed but only one load is requested, so the store picks its own by name
        // and ignores the other.
        Assert.Single(cloud.Loads)(SaveFileFormat.WriteMap(remote));
        Assert.Equal(100, iCloudGameSaving.GetInt("gold", 0));
        Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(2));
        Assert.Equal(1, completed);
        Assert.True(iCloudGameSaving.instance.dataLoaded);
    }

    [Fact]
    public void Unreadable_cloud_bytes_make_the_local_map_the_remote_copy()
    {
        using var world = new GameWorld();
        var cloud = new ScriptedCloud();
        iCloudGameSaving.cloudService = cloud;
        iCloudGameSaving.SetInt("gold", 5);
        cloud.Fetches[0]([new CloudSavedGame("GameSaveData")]);
        cloud.Loads[0](CraftedFiles.Make("cycle"));
        Assert.Equal(5, iCloudGameSaving.GetInt("gold", 0));
        // The unreadable bytes are discarded and the local map takes their place as the remote
        // copy, so the gold entry appears there although the cloud never supplied it.
        Assert.True(iCloudGameSaving.instance.remoteData.ContainsKey("gold"));
    }

    [Fact]
    public void A_save_waiting_for_the_first_fetch_uploads_once_the_data_arrives()
    {
        using var world = new GameWorld();
        var cloud = new ScriptedCloud();
        iCloudGameSaving.cloudService = cloud;
        _ = iCloudGameSaving.instance;
        cloud.Fetches[0]([]); // the first fetch finds nothing: the store is loaded
        PlayerPrefsHelper.SaveGold(1);
        Assert.Single(cloud.Saves); // with the data loaded a save goes straight up

        // a later fetch (asked by a caller) returns data while a save is pending
        iCloudGameSaving.instance.loadAndSave = true;
        iCloudGameSaving.LoadData();
        // The last fetch is the one LoadData just made; the index from the end avoids relying on
        // how many came before it.
        cloud.Fetches[^1]([new CloudSavedGame("GameSaveData")]);
        cloud.Loads[^1](SaveFileFormat.WriteMap(new Dictionary<string, DataInfo>()));
        // One upload came from SaveGold and one from the pending save, which goes out once the
        // loaded map is merged and then clears the flag.
        Assert.Equal(2, cloud.Saves.Count);
        Assert.False(iCloudGameSaving.instance.loadAndSave);
    }

    [Fact]
    public void ClearSaveData_uploads_an_empty_map_and_keeps_the_local_one()
    {
        using var world = new GameWorld();
        var cloud = new ScriptedCloud();
        iCloudGameSaving.cloudService = cloud;
        PlayerPrefsHelper.SaveGold(9);
        iCloudGameSaving.ClearSaveData();
        // SaveGold came before any cloud answer and so uploaded nothing; the single upload is the
        // one from ClearSaveData, which does not wait for a fetch.
        var (name, data, _) = Assert.Single(cloud.Saves);
        Assert.Equal("GameSaveData", name);
        Assert.Empty(SaveFileFormat.ReadMap(data, out _)!);
        Assert.Equal(9, iCloudGameSaving.GetInt("gold", 0));
        // The file on disk is read as well, since a clear that reached it would only show up after
        // the next start.
        Assert.Equal(9, BitConverter.ToInt32(SaveFileFormat.ReadMap(File.ReadAllBytes(world.SavePath), out _)!["gold"].value!));
    }
}
