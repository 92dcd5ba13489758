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

    [Theory]
    [InlineData("{broken")]
    [InlineData("""{"gold": {"int": null}}""")]
    [InlineData("""{"gold": {"float": 1e39}}""")]
    public void When_the_preferences_were_damaged_the_gold_comes_back_from_the_saved_data(string damaged)
    {
        var dir = Directory.CreateTempSubdirectory("skyward-restore-").FullName;
        try
        {
            using (var first = new GameWorld(dir)) PlayerPrefsHelper.SaveGold(500);
            File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), damaged);

            using var next = new GameWorld(dir);
            var gm = GameObjects.LiveGameManager();
            next.Frames(1);
            Assert.Equal(500, gm.GetGold()!.Amount);
            Assert.Equal(500, PlayerPrefsHelper.GetGold());
            Assert.Equal(500, new PreferenceStore(dir).GetInt("gold"));
            Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.RestoredData));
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
        Assert.Equal(152, GameProgress.GetStarIndex(50, 2));
        Assert.Equal((50, 2), (GameProgress.GetMissionID(152), GameProgress.GetStarID(152)));
        progress.UnlockStar(50, 2);
        Assert.True(progress.IsStarUnlocked(50, 2));
        Assert.True(PlayerPrefsHelper.GetStar(50, 2));

        progress.UnlockStar(51, 0);
        progress.UnlockStar(3, 3);
        Assert.False(progress.IsStarUnlocked(51, 0));
        Assert.False(iCloudGameSaving.ContainsKey("mission51star0"));
        Assert.Equal(2, world.Engine.Log.Errors.Count());
    }

    [Fact]
    public void RestoreData_takes_the_saved_data_stores_gold()
    {
        using var world = new GameWorld();
        iCloudGameSaving.SetInt("gold", 500);
        PlayerPrefs.SetInt("gold", 20);
        var gm = GameObjects.LiveGameManager();
        world.Frames(1);
        gm.GetProgress()!.RestoreData();
        Assert.Equal(500, PlayerPrefs.GetInt("gold"));
        Assert.Equal(500, iCloudGameSaving.GetInt("gold", 0));
        Assert.Equal(500, gm.GetGold()!.Amount);
    }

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
        Directory.Delete(world.SavePath);
        progress._gold!.Add(5); // the next save writes everything
        Assert.NotNull(SaveFileFormat.ReadMap(File.ReadAllBytes(world.SavePath), out _)!["plane_unlocked2"]);
    }
}
