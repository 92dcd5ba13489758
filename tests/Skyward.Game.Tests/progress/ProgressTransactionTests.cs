/*
 * Tests ProgressTransaction, which groups changes to gold, planes, stars and other values so that
 * the preferences and the saved data take them together. Begin opens a scope, and changes inside
 * it show in memory at once but are not written. Committing the outermost scope writes a journal,
 * then the two files, and removes the journal once they are complete. Leaving without a commit
 * undoes the changes, and a journal found at the next start is replayed. The tests compare memory
 * with what OnDisk or a new PreferenceStore reads back.
 */
using Ardenwick.iCloud;
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Progress;

/// <summary>A purchase, a claim or a reward is saved in one piece: all of it, or none of it, even across a kill.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ProgressTransactionTests
{
    /// <summary>
    /// Makes a started hangar whose planes cost 0, 1500 and 3000. The gold goes in before the
    /// manager is made, so the first frame loads it as the balance.
    /// </summary>
    private static (Hangar hangar, GameManager gm) Hangar(GameWorld world, int gold)
    {
        PlayerPrefs.SetInt("gold", gold);
        var gm = GameObjects.LiveGameManager(planes: 3);
        var node = new Node("Hangar");
        var hangar = node.AddComponent<Hangar>();
        hangar._planes = [new Node("Plane 0"), new Node("Plane 1"), new Node("Plane 2")];
        hangar._planeNames = [new("Trainer", "教练机"), new("Bomber", "灭火飞机"), new("Cargo", "运输机")];
        hangar._planeCost = [0, 1500, 3000];
        world.Engine.Scenes.ActiveScene.AddRoot(node);
        world.Frames(1);
        return (hangar, gm);
    }

    /// <summary>What the two files on disk say now, read fresh.</summary>
    private static (int prefsGold, int savedGold, bool prefsPlane, bool savedPlane) OnDisk(GameWorld world, int plane)
    {
        // A gold of -1 means that the key is missing from that file. The save file has to exist
        // and be readable: an unreadable one fails the test with the reader's own error.
        var prefs = new PreferenceStore(world.DataDir);
        var map = SaveFileFormat.ReadMap(File.ReadAllBytes(world.SavePath), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        return (prefs.GetInt("gold", -1), map.TryGetValue("gold", out var g) ? BitConverter.ToInt32(g.value!) : -1,
            prefs.HasKey(PlayerPrefsHelper.GetPlaneUnlockString(plane)), map.ContainsKey(PlayerPrefsHelper.GetPlaneUnlockString(plane)));
    }

    private static int WritesOf(GameWorld world, string file) =>
        Directory.GetFiles(world.DataDir!).Count(f => Path.GetFileName(f) == file);

    [Fact]
    public void A_purchase_writes_each_file_once_with_the_gold_and_the_plane_together()
    {
        using var world = new GameWorld();
        var (hangar, gm) = Hangar(world, 2000);
        var prefsPath = Path.Combine(world.DataDir!, PreferenceStore.FileName);
        var writes = new List<string>();
        // The watcher starts after the hangar is set up, so writes made while loading are not
        // counted.
        using var watcher = new FileSystemWatcher(world.DataDir!) { EnableRaisingEvents = true };
        // The events arrive on another thread, hence the lock. A rename reports the new name, so a
        // finished write shows up under the name of the file itself and not of its temporary file.
        watcher.Renamed += (_, e) => { lock (writes) writes.Add(e.Name!); };
        GameManager.CurrentPlane = 1;

        hangar.UnlockPlane();

        Assert.Equal(500, gm.GetGold()!.Amount);
        // 2000 - 1500 = 500, and both files must hold the new gold together with the plane.
        Assert.Equal((500, 500, true, true), OnDisk(world, 1));
        Assert.False(File.Exists(Path.Combine(world.DataDir!, ProgressTransaction.JournalFileName)));
        // File events come late and on their own time. Without the pause the counts below could be
        // taken before the last rename was reported.
        Thread.Sleep(200);
        lock (writes)
        {
            // journal, saved data, preferences: one write each (a rename of its temporary file)
            Assert.Equal(1, writes.Count(w => w == iCloudGameSaving.saveFileName));
            Assert.Equal(1, writes.Count(w => w == PreferenceStore.FileName));
            Assert.Equal(1, writes.Count(w => w == ProgressTransaction.JournalFileName));
        }
        Assert.True(File.Exists(prefsPath));
    }

    [Fact]
    public void A_journal_left_by_a_killed_purchase_is_completed_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("skyward-journal-").FullName;
        try
        {
            using (var first = new GameWorld(dir))
            {
                // This writes 2000 to both files, the state before the purchase.
                PlayerPrefsHelper.SaveGold(2000);
                // the purchase was journaled, then the run was killed before either file was written
                iCloudGameSaving.SetInt("gold", 500);
                // Journal.Write is given only key names for the saved data, so the new values are
                // first set in the store in memory. SaveData is not called, and the file keeps its
                // old content.
                iCloudGameSaving.SetInt("plane_unlocked1", 1);
                // The two key lists name what changed in the saved data and in the preferences;
                // the store passed last supplies the new preference values.
                var journal = ProgressTransaction.Journal.Write("buy plane 1", ["gold", "plane_unlocked1"], ["gold", "plane_unlocked1"], Prefs(500));
                File.WriteAllBytes(Path.Combine(dir, ProgressTransaction.JournalFileName), journal);
            }
            // the files still say 2000 gold and no plane 1
            Assert.Equal(2000, new PreferenceStore(dir).GetInt("gold"));

            // The new world has only the folder to go by. The purchase must be finished from the
            // journal before the manager loads its gold and planes, or they would start from 2000.
            using var next = new GameWorld(dir);
            var gm = GameObjects.LiveGameManager(planes: 3);
            next.Frames(1);
            Assert.Equal(500, gm.GetGold()!.Amount);
            Assert.True(gm.GetProgress()!.IsPlaneUnlocked(1));
            Assert.Equal((500, 500, true, true), OnDisk(next, 1));
            // Once both files hold the change the journal must be gone, so that it is not applied
            // again at a later start.
            Assert.False(File.Exists(Path.Combine(dir, ProgressTransaction.JournalFileName)));
            Assert.Contains(next.Engine.Log.Entries, e => e.Text.Contains("'buy plane 1' was interrupted last time; it has been completed"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        static PreferenceStore Prefs(int gold)
        {
            // The store gets null for a folder and serves only to carry the two values to
            // Journal.Write.
            var p = new PreferenceStore(null);
            p.SetInt("gold", gold);
            p.SetInt("plane_unlocked1", 1);
            return p;
        }
    }

    /// <summary>
    /// The first row is no JSON at all. The others parse but hold one bad entry each: bytes that
    /// are no valid text form, a preference without a number, and a type number of 99. One bad
    /// entry is enough to refuse the whole journal.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"what": "x", "saved": {"gold": {"type": 3, "time": 0, "bytes": "%%%"}}, "preferences": {}}""")]
    [InlineData("""{"what": "x", "saved": {}, "preferences": {"gold": {"int": null}}}""")]
    [InlineData("""{"what": "x", "saved": {"gold": {"type": 99, "time": 0, "bytes": null}}, "preferences": {}}""")]
    public void An_unreadable_journal_is_kept_aside_and_changes_nothing(string content)
    {
        var dir = Directory.CreateTempSubdirectory("skyward-journal-").FullName;
        try
        {
            using (var first = new GameWorld(dir)) PlayerPrefsHelper.SaveGold(300);
            File.WriteAllText(Path.Combine(dir, ProgressTransaction.JournalFileName), content);
            using var next = new GameWorld(dir);
            // The saved data is touched first, then the preferences; both still hold the 300 from
            // before.
            Assert.Equal(300, iCloudGameSaving.GetInt("gold", -1));
            Assert.Equal(300, PlayerPrefsHelper.GetGold());
            // The journal is renamed, not deleted, so it is out of the way at later starts and its
            // content can still be looked at.
            Assert.Single(Directory.GetFiles(dir, ProgressTransaction.JournalFileName + ".unreadable-*"));
            Assert.Contains(next.Engine.Log.Errors, e => e.Contains("is unreadable") && e.Contains("not applied"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_change_abandoned_part_way_gives_everything_back_and_writes_nothing()
    {
        using var world = new GameWorld();
        PlayerPrefsHelper.SaveGold(1000);
        var gm = GameObjects.LiveGameManager(planes: 3);
        world.Frames(1);
        // Taken after the first frame, so anything the load may write is already part of the
        // comparison.
        var before = File.ReadAllBytes(world.SavePath);

        try
        {
            // The exception leaves the scope of this variable, so it is disposed, and the change
            // undone, before the catch block runs.
            using var purchase = ProgressTransaction.Begin("buy plane 2");
            gm.GetGold()!.Remove(600);
            gm.GetProgress()!.UnlockPlane(2);
            // A direct write to the preferences, past the helper methods, has to be undone like
            // the others.
            PlayerPrefs.SetString("CloudmereItemSkin2", "raw write");
            throw new InvalidOperationException("the shop broke");
        }
        catch (InvalidOperationException)
        {
        }

        Assert.Equal(1000, gm.GetGold()!.Amount);
        Assert.False(gm.GetProgress()!.IsPlaneUnlocked(2));
        Assert.False(iCloudGameSaving.ContainsKey("plane_unlocked2"));
        Assert.False(PlayerPrefs.HasKey("CloudmereItemSkin2"));
        Assert.Equal(1000, PlayerPrefsHelper.GetGold());
        // Equal bytes, not just equal values, show that the file was not saved again with other
        // content, such as a new time stamp.
        Assert.Equal(before, File.ReadAllBytes(world.SavePath));
        Assert.Equal((1000, 1000, false, false), OnDisk(world, 2));
        Assert.Contains(world.Engine.Log.Errors, e => e.Contains("'buy plane 2' was abandoned part-way"));
    }

    /// <summary>
    /// Committing an inner scope only hands its changes to the outer one. The file therefore still
    /// says 10 after the inner commit, and 70 once the outer scope has committed.
    /// </summary>
    [Fact]
    public void Scopes_nest_and_the_outermost_writes()
    {
        using var world = new GameWorld();
        PlayerPrefsHelper.SaveGold(10);
        using (var outer = ProgressTransaction.Begin("claim"))
        {
            using (var inner = ProgressTransaction.Begin("pay"))
            {
                PlayerPrefsHelper.SaveGold(70);
                inner.Commit();
            }
            // the inner scope has ended but nothing is written while the outer one is open
            Assert.Equal(10, new PreferenceStore(world.DataDir).GetInt("gold"));
            PlayerPrefsHelper.SaveInt("checkDayCount", 3);
            outer.Commit();
        }
        var prefs = new PreferenceStore(world.DataDir);
        // The gold from the inner scope and the day count from the outer one arrive in the same
        // commit.
        Assert.Equal((70, 3), (prefs.GetInt("gold"), prefs.GetInt("checkDayCount")));
        Assert.Equal(70, OnDisk(world, 1).savedGold);
    }

    [Fact]
    public void A_purchase_in_an_unwritable_folder_stays_whole_in_memory_and_says_so()
    {
        // On Linux, /proc is a virtual file system in which no folder can be made, so nothing can
        // be stored there, whatever the user's rights.
        using var world = new GameWorld("/proc/skyward-test-unwritable");
        var (hangar, gm) = Hangar(world, 2000);
        GameManager.CurrentPlane = 1;
        hangar.UnlockPlane();
        Assert.Equal(500, gm.GetGold()!.Amount);
        Assert.True(gm.GetProgress()!.IsPlaneUnlocked(1));
        // The purchase counts in memory, 2000 - 1500 = 500, and the failure is reported through
        // this flag instead of an exception.
        Assert.True(world.Engine.Storage.HadProblem);
    }

    [Fact]
    public void When_the_saved_data_file_cannot_be_written_the_journal_stays_and_the_next_start_completes_the_change()
    {
        var dir = Directory.CreateTempSubdirectory("skyward-journal-").FullName;
        var journal = Path.Combine(dir, ProgressTransaction.JournalFileName);
        try
        {
            using (var first = new GameWorld(dir))
            {
                PlayerPrefsHelper.SaveGold(100);
                // The first SaveGold has already made the file, so it must be deleted before a
                // folder can take its name.
                File.Delete(first.SavePath);
                Directory.CreateDirectory(first.SavePath); // a folder where the file should be: its write fails
                using (var reward = ProgressTransaction.Begin("a reward"))
                {
                    PlayerPrefsHelper.SaveGold(900);
                    PlayerPrefsHelper.SaveStar(4, 1);
                    reward.Commit();
                }
                Assert.True(File.Exists(journal), "the change is not complete on disk: its journal must stay");
            }
            // A start that cannot finish the job either must keep the journal, or the reward would
            // be lost between two failed attempts.
            using (var blocked = new GameWorld(dir))
            {
                _ = iCloudGameSaving.instance; // replays the journal, and still cannot write the file
                Assert.True(File.Exists(journal));
            }
            // This delete is not recursive, so it also fails if something was put inside the
            // folder.
            Directory.Delete(Path.Combine(dir, iCloudGameSaving.saveFileName));

            using var next = new GameWorld(dir);
            // Reading the instance makes the store load, and with it replay the journal.
            _ = iCloudGameSaving.instance;
            Assert.False(File.Exists(journal));
            // The gold and the star come from the same commit, so both must be in the file that
            // the replay wrote.
            var map = SaveFileFormat.ReadMap(File.ReadAllBytes(next.SavePath), out _)!;
            Assert.Equal(900, BitConverter.ToInt32(map["gold"].value!));
            Assert.True(map.ContainsKey(PlayerPrefsHelper.GetStarString(4, 1)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_abandoned_change_gives_a_saved_value_its_earlier_value_back_and_later_changes_are_written()
    {
        using var world = new GameWorld();
        iCloudGameSaving.SetInt("gold", 300);
        iCloudGameSaving.SetString("name", "before");
        // The earlier values are saved first, so the undo has a state of its own to return to.
        iCloudGameSaving.SaveData();
        using (ProgressTransaction.Begin("cut short"))
        {
            iCloudGameSaving.SetInt("gold", 900);
            iCloudGameSaving.SetString("name", "after");
            // This key has no earlier value. Undoing it means removing it, whereas gold and name
            // get their old values back.
            iCloudGameSaving.SetInt("fresh", 1);
            PlayerPrefs.SetInt("victories", 4);
        }
        Assert.Equal((300, "before", false), (iCloudGameSaving.GetInt("gold", -1), iCloudGameSaving.GetString("name", ""), iCloudGameSaving.ContainsKey("fresh")));
        Assert.False(PlayerPrefs.HasKey("victories"));

        PlayerPrefsHelper.SaveGold(5); // the stores are no longer held
        Assert.Equal(5, new PreferenceStore(world.DataDir).GetInt("gold"));
        Assert.Equal(5, OnDisk(world, 1).savedGold);
    }

    [Fact]
    public void Ending_an_inner_scope_twice_does_not_end_the_outer_one()
    {
        using var world = new GameWorld();
        using (var outer = ProgressTransaction.Begin("claim"))
        {
            var inner = ProgressTransaction.Begin("pay");
            inner.Commit();
            // Commit comes first and Dispose follows twice. If each of these calls closed a level,
            // the outer scope would be closed too and the next SaveGold would be written at once.
            inner.Dispose();
            inner.Dispose();
            Assert.True(ProgressTransaction.IsOpen);
            PlayerPrefsHelper.SaveGold(70);
            // Nothing has been saved in this world yet, so the missing file shows that the outer
            // scope still holds the write back.
            Assert.False(File.Exists(Path.Combine(world.DataDir!, PreferenceStore.FileName)));
            outer.Commit();
        }
        Assert.False(ProgressTransaction.IsOpen);
        Assert.Equal(70, new PreferenceStore(world.DataDir).GetInt("gold"));
    }

    [Fact]
    public void A_save_of_the_saved_data_asked_for_inside_a_transaction_is_made_at_its_end()
    {
        using var world = new GameWorld();
        using (var change = ProgressTransaction.Begin("save only"))
        {
            // No value is changed here. The request alone is remembered, and the commit has to
            // write the file because of it.
            iCloudGameSaving.SaveData();
            Assert.False(File.Exists(world.SavePath));
            change.Commit();
        }
        Assert.True(File.Exists(world.SavePath));
    }
}
