/*
 * Tests how planes, stars and gold are loaded, changed and saved through GameProgress and the two
 * stores behind it, the preferences and the saved data. A test opens a GameWorld, takes the
 * progress from a live GameManager and often runs one frame so that loading is done before it
 * asserts. Tests of a restart open a second world on the same folder. The stores are reached
 * through static members, so the class belongs to a collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using Ardenwick.iCloud;
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Progress;

[Collection(GameStaticsCollection.Name)]
public sealed class GameProgressTests
{
    /// <summary>
    /// The 153 flags are three stars for each of the missions 0 to 50.
    /// </summary>
    [Fact]
    public void With_no_stored_data_only_plane_0_is_owned_and_gold_is_0()
    {
        using var world = new GameWorld();
        var progress = GameObjects.LiveGameManager().GetProgress()!;
        world.Frames(1);
        Assert.True(progress.IsPlaneUnlocked(0));
        Assert.All(Enumerable.Range(1, 4), id => Assert.False(progress.IsPlaneUnlocked(id)));
        Assert.All(Enumerable.Range(0, 153), i => Assert.False(progress._stars[i]));
        Assert.Equal(0, progress._gold!.Amount);
    }

    [Fact]
    public void Stored_gold_loads_into_the_counter_and_the_label_without_saving_again()
    {
        using var world = new GameWorld();
        // The gold is stored before the manager exists and the label is in place before the first
        // frame, so that one frame has to carry 1200 to both the counter and the text.
        PlayerPrefs.SetInt("gold", 1200);
        var gm = GameObjects.LiveGameManager();
        var label = Node.Create("Gold label");
        var text = label.AddComponent<Text>();
        label.AddComponent<GoldLabel>();
        world.Frames(1);
        Assert.Equal(1200, gm.GetGold()!.Amount);
        Assert.Equal("1,200", text.Content);
        Assert.False(File.Exists(world.SavePath), "the load itself must not be saved");

        gm.GetGold()!.Add(300); // every later change is saved at once
        Assert.Equal("1,500", text.Content);
        Assert.Equal(1500, PlayerPrefs.GetInt("gold"));
        Assert.True(File.Exists(world.SavePath));
    }

    /// <summary>
    /// The three rows break the file at different depths: text that is no JSON, an entry without a
    /// number, and a number too large for a float (the limit is about 3.4e38).
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("""{"gold": {"int": null}}""")]
    [InlineData("""{"gold": {"float": 1e39}}""")]
    public void When_the_preferences_were_damaged_the_gold_comes_back_from_the_saved_data(string damaged)
    {
        var dir = Directory.CreateTempSubdirectory("skyward-restore-").FullName;
        try
        {
            // SaveGold puts 500 in both stores. The first world is closed before the preferences
            // are overwritten, so the saved data is the only good copy when the next one starts.
            using (var first = new GameWorld(dir)) PlayerPrefsHelper.SaveGold(500);
            File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), damaged);

            using var next = new GameWorld(dir);
            var gm = GameObjects.LiveGameManager();
            next.Frames(1);
            Assert.Equal(500, gm.GetGold()!.Amount);
            Assert.Equal(500, PlayerPrefsHelper.GetGold());
            // A new store reads the file again, which shows that the restored gold was written and
            // not just held in memory.
            Assert.Equal(500, new PreferenceStore(dir).GetInt("gold"));
            Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.RestoredData));
            // The damaged file is set aside under a new name, so its content is still there after
            // the restore.
            Assert.Single(Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*"));
            Assert.Contains(next.Engine.Log.Entries, e => e.Text.Contains("restored from the saved data: 500"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Ownership_and_stars_are_decided_by_the_saved_data_store()
    {
        using var world = new GameWorld();
        // Only the preferences get the plane and the star. The saved data has neither key, and its
        // answer is the one that counts.
        PlayerPrefs.SetInt(PlayerPrefsHelper.GetPlaneUnlockString(3), 1);
        PlayerPrefs.SetInt(PlayerPrefsHelper.GetStarString(12, 0), 1);
        var progress = GameObjects.LiveGameManager().GetProgress()!;
        Assert.False(progress.IsPlaneUnlocked(3));
        Assert.False(progress.IsStarUnlocked(12, 0));
        Assert.Equal("mission12star0", PlayerPrefsHelper.GetStarString(12, 0));
    }

    [Fact]
    public void The_last_star_index_belongs_to_mission_50_and_out_of_range_stars_are_refused()
    {
        using var world = new GameWorld();
        var progress = GameObjects.LiveGameManager().GetProgress()!;
        // The index is mission times 3 plus star: 50 * 3 + 2 = 152, the last of the 153 flags.
        // Dividing 152 by 3 gives back mission 50, with star 2 as the remainder.
        Assert.Equal(152, GameProgress.GetStarIndex(50, 2));
        Assert.Equal((50, 2), (GameProgress.GetMissionID(152), GameProgress.GetStarID(152)));
        progress.UnlockStar(50, 2);
        Assert.True(progress.IsStarUnlocked(50, 2));
        Assert.True(PlayerPrefsHelper.GetStar(50, 2));

        // Star (51, 0) would be index 153, just past the array. Star (3, 3) would be index 12,
        // which is inside it but belongs to mission 4, so a check of the index alone would let it
        // through.
        progress.UnlockStar(51, 0);
        progress.UnlockStar(3, 3);
        Assert.False(progress.IsStarUnlocked(51, 0));
        Assert.False(iCloudGameSaving.ContainsKey("mission51star0"));
        // One error for each of the two refused stars; the valid star logged none.
        Assert.Equal(2, world.Engine.Log.Errors.Count());
    }

    [Fact]
    public void RestoreData_takes_the_saved_data_stores_gold()
    {
        using var world = new GameWorld();
        // The stores start out in disagreement, so 500 in all three places afterwards can only
        // have come from the saved data.
        iCloudGameSaving.SetInt("gold", 500);
        PlayerPrefs.SetInt("gold", 20);
        var gm = GameObjects.LiveGameManager();
        world.Frames(1);
        gm.GetProgress()!.RestoreData();
        Assert.Equal(500, PlayerPrefs.GetInt("gold"));
        Assert.Equal(500, iCloudGameSaving.GetInt("gold", 0));
        Assert.Equal(500, gm.GetGold()!.Amount);
    }

    /// <summary>
    /// A failed write does not roll the change back. Plane 2 stays owned in memory, and since a
    /// save writes the whole map, the next one that succeeds brings it to disk.
    /// </summary>
    [Fact]
    public void A_failed_save_is_logged_and_the_change_is_kept()
    {
        using var world = new GameWorld();
        var progress = GameObjects.LiveGameManager().GetProgress()!;
        world.Frames(1);
        Directory.CreateDirectory(world.SavePath); // a folder where the file should be: every write fails
        progress.UnlockPlane(2);
        Assert.True(progress.IsPlaneUnlocked(2));
        Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(2));
        Assert.Contains(world.Engine.Log.Errors, e => e.Contains("could not be written"));
        // The folder has to go before the next change, or that save would fail as well.
        Directory.Delete(world.SavePath);
        progress._gold!.Add(5); // the next save writes everything
        Assert.NotNull(SaveFileFormat.ReadMap(File.ReadAllBytes(world.SavePath), out _)!["plane_unlocked2"]);
    }

    [Fact]
    public void A_relaunch_loads_every_owned_plane_and_earned_star_and_levels_a_skin_bought_in_the_shop()
    {
        using var first = new GameWorld();
        var progress = GameObjects.LiveGameManager().GetProgress()!;
        first.Frames(1);
        progress.UnlockPlane(4);
        progress.UnlockStar(0, 0);
        progress.UnlockStar(50, 2);
        progress.SetSocialMediaLike();
        progress.SaveGameRating();
        // This leaves plane 2 owned in the preferences only. The load in the next world has to
        // level the two records, which is why plane 2 appears among the owned planes below.
        PlayerPrefsHelper.SaveInt(PreferenceKeys.CloudmereItemSkin(2), PlaneOwnership.Owned); // a skin with no bought key

        using var next = first.Relaunch();
        var loaded = GameObjects.LiveGameManager().GetProgress()!;
        next.Frames(1);
        Assert.Equal([true, false, true, false, true], loaded._isPlaneUnlocked);
        Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(2));
        // Index 0 is star 0 of mission 0 and 152 is star 2 of mission 50, so both ends of the
        // array survive the restart.
        Assert.Equal([0, 152], Enumerable.Range(0, loaded._stars.Length).Where(i => loaded._stars[i]));
        Assert.True(loaded.IsStarUnlocked(0, 0));
        Assert.True(loaded.GetSocialMediaLike());
        Assert.True(loaded.IsGameRated());
    }

    /// <summary>
    /// The ids lie just outside the five planes, 0 to 4, on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_plane_outside_the_list_is_neither_owned_nor_unlockable(int id)
    {
        using var world = new GameWorld(persist: false);
        var progress = GameObjects.LiveGameManager().GetProgress()!;
        world.Frames(1);
        Assert.False(progress.IsPlaneUnlocked(id));
        progress.UnlockPlane(id);
        progress.MarkOwned(id);
        Assert.False(progress.IsPlaneUnlocked(id));
        Assert.False(PlayerPrefsHelper.IsPlaneUnlocked(id));
        // UnlockPlane and MarkOwned are both called with the bad id, yet the message may appear
        // only once.
        Assert.Single(world.Engine.Log.Errors, e => e.Contains($"Plane {id} does not exist (there are 5)"));
        Assert.Equal([true, false, false, false, false], progress._isPlaneUnlocked);
    }

    [Fact]
    public void A_plane_marked_owned_before_the_progress_loaded_is_left_to_the_load()
    {
        using var world = new GameWorld(persist: false);
        var progress = GameObjects.GameManagerTemplate().GetComponent<GameProgress>()!;
        // Init has not run on this component yet, so the mark is dropped. The same call after Init
        // takes effect.
        progress.MarkOwned(3);
        Assert.False(progress._isPlaneUnlocked[3]);
        progress.Init();
        progress.MarkOwned(3);
        Assert.True(progress.IsPlaneUnlocked(3));
    }

    [Theory]
    [InlineData(0, 3)] // the index of mission 1's star 0
    [InlineData(1, -1)] // the index of mission 0's star 2
    public void A_star_number_outside_0_to_2_never_reads_or_writes_a_neighbouring_missions_star(int mission, int star)
    {
        using var world = new GameWorld(persist: false);
        var progress = GameObjects.LiveGameManager().GetProgress()!;
        // These set index 3 (1 * 3 + 0) and index 2 (0 * 3 + 2), the very places that (0, 3) and
        // (1, -1) would reach by plain arithmetic. A read without a check of the star number would
        // therefore return true.
        progress.UnlockStar(1, 0);
        progress.UnlockStar(0, 2);
        Assert.False(progress.IsStarUnlocked(mission, star));
        progress.UnlockStar(mission, star);
        // The refused unlock must leave exactly the two stars set above.
        Assert.Equal([2, 3], Enumerable.Range(0, progress._stars.Length).Where(i => progress._stars[i]));
        Assert.False(PlayerPrefsHelper.GetStar(mission, star));
    }

    [Fact]
    public void An_abandoned_reward_takes_back_the_star_and_the_plane_in_memory()
    {
        using var world = new GameWorld();
        var progress = GameObjects.LiveGameManager().GetProgress()!;
        world.Frames(1);
        // Commit is not called, so leaving the block abandons the change and undoes the star and
        // the plane.
        using (ProgressTransaction.Begin("a reward cut short"))
        {
            progress.UnlockStar(7, 1);
            progress.UnlockPlane(2);
        }
        Assert.False(progress.IsStarUnlocked(7, 1));
        Assert.False(progress.IsPlaneUnlocked(2));
        Assert.False(PlayerPrefsHelper.GetStar(7, 1));
        // No save was made before the transaction either, so the file must not exist at all.
        Assert.False(File.Exists(world.SavePath));
    }
}
