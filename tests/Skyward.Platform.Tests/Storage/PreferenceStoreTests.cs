/*
 * Checks how typed preferences are kept in a JSON file through saves, damaged files and folders
 * that cannot be written. Many tests change or plant the file and then open a second store on the
 * same folder, because only a fresh load proves what reached the disk. A damaged file is moved to
 * a ".corrupt-" copy and reported in the log, and the store goes on with the entries it could
 * read. xUnit makes a new instance for each test case, so each has its own _dir, which Dispose
 * removes.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;

namespace Skyward.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that plant a file create the folder themselves; the others
    /// leave that to the store or the engine.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyward-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test that uses only a /proc path never creates this folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_by_kind()
    {
        var store = new PreferenceStore(_dir);
        store.SetInt("gold", 1250);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("GameMusicValue", 0.1f);
        // This is the smallest normal float. The exact comparison after loading requires enough
        // digits in the file to restore the same value.
        store.SetFloat("tiny", 1.17549435E-38f);
        store.SetString("name", "飞行员 \"ace\"\n");
        store.SetString("empty", "");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();
        Assert.False(store.Dirty);

        var again = new PreferenceStore(_dir);
        Assert.Equal(1250, again.GetInt("gold"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal(0.1f, again.GetFloat("GameMusicValue"));
        Assert.Equal(1.17549435E-38f, again.GetFloat("tiny"));
        Assert.Equal("飞行员 \"ace\"\n", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.HasKey("gone"));
        // a key read as another kind gives the default, as the game's store does
        Assert.Equal(7, again.GetInt("name", 7));
        Assert.Equal("x", again.GetString("gold", "x"));
    }

    [Fact]
    public void The_engine_saves_unsaved_preferences_when_it_shuts_down()
    {
        // Nothing calls Save here: leaving this using statement disposes the engine, and that
        // writes the value. The second engine then reads it from the same folder.
        using (var engine = new Engine(new EngineOptions { DataDirectory = _dir }))
            PlayerPrefs.SetInt("executionCount", 3);
        using var next = new Engine(new EngineOptions { DataDirectory = _dir });
        Assert.Equal(3, PlayerPrefs.GetInt("executionCount"));
    }

    /// <summary>
    /// An entry must be an object holding one known kind with a fitting value. So a bare 5, a
    /// fraction under "int", an unknown kind and two kinds in one entry all count as damage.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{"gold": 5}""")]
    [InlineData("""{"gold": {"int": "lots"}}""")]
    [InlineData("""{"gold": {"int": 1.5}}""")]
    [InlineData("""{"gold": {"colour": 1}}""")]
    [InlineData("""{"gold": {"int": 1, "text": "x"}}""")]
    public void An_unreadable_file_is_kept_aside_logged_and_defaults_load(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var log = new LogBook(echo: false);

        var store = new PreferenceStore(_dir, log);

        Assert.False(store.HasKey("gold"));
        Assert.Equal(100, store.GetInt("gold", 100));
        // Single also fails on a second match, so this proves that exactly one copy was made,
        // whatever follows the fixed part of its name.
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file was moved away, so the save below writes a new one and cannot destroy the
        // evidence.
        Assert.False(File.Exists(path));
        var error = Assert.Single(log.Errors);
        Assert.Contains("unreadable", error);
        Assert.Contains(aside, error);

        store.SetInt("gold", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(_dir).GetInt("gold"));
        Assert.True(File.Exists(aside)); // the bad copy is still there for the player to recover
    }

    /// <summary>
    /// Each case pairs one bad "gold" with a good "Sound", to show that damage stays with its
    /// entry. 1e39 is beyond the largest float, about 3.4e38, and 4294967301 is 2^32 + 5, which
    /// would turn into 5 if cut to 32 bits.
    /// </summary>
    [Theory]
    [InlineData("""{"gold": {"int": null}, "Sound": {"float": 0.5}}""", "'gold' is not a 32-bit whole number (null)")]
    [InlineData("""{"gold": {"float": null}, "Sound": {"float": 0.5}}""", "'gold' is not a finite number (null)")]
    [InlineData("""{"gold": {"text": null}, "Sound": {"float": 0.5}}""", "'gold' is not a text (null)")]
    [InlineData("""{"gold": null, "Sound": {"float": 0.5}}""", "'gold' is not a typed entry")]
    [InlineData("""{"gold": {"float": 1e39}, "Sound": {"float": 0.5}}""", "'gold' is not a finite number (1e39)")]
    [InlineData("""{"gold": {"float": "NaN"}, "Sound": {"float": 0.5}}""", "'gold' is not a finite number (\"NaN\")")]
    [InlineData("""{"gold": {"float": "-Infinity"}, "Sound": {"float": 0.5}}""", "'gold' is not a finite number")]
    [InlineData("""{"gold": {"int": 4294967301}, "Sound": {"float": 0.5}}""", "'gold' is not a 32-bit whole number (4294967301)")]
    [InlineData("""{"gold": {}, "Sound": {"float": 0.5}}""", "'gold' is empty")]
    public void Unreadable_values_start_from_defaults_the_readable_ones_load_and_the_file_is_kept(string content, string problem)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var log = new LogBook(echo: false);

        var store = new PreferenceStore(_dir, log);

        Assert.False(store.HasKey("gold"));
        Assert.Equal(0.5f, store.GetFloat("Sound"));
        Assert.True(store.DamagedAtLoad);
        Assert.Equal(["gold"], store.UnreadableKeys);
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(aside, store.KeptAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(log.Errors);
        Assert.Contains(problem, error);
        Assert.Contains(aside, error);
        // The message quotes content from the file, yet it has to stay on one log line.
        Assert.DoesNotContain('\n', error);

        // it saves again, and what it saves loads clean
        store.SetInt("gold", 20);
        // The save writes the recovered values too: Sound is 0.5 in the next load although only
        // gold was set here.
        store.Save();
        Assert.False(store.Dirty);
        var again = new PreferenceStore(_dir, log);
        Assert.False(again.DamagedAtLoad);
        Assert.Equal((20, 0.5f), (again.GetInt("gold"), again.GetFloat("Sound")));
    }

    [Fact]
    public void A_file_that_is_not_utf8_text_is_kept_aside_instead_of_crashing_the_start()
    {
        // found by the preferences fuzzer: a stray byte inside a text made the reader throw at every start
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, since that takes
        // 0x80 to 0xBF. The JSON around it is well formed, and still gold is not loaded: bad
        // encoding costs the whole file and not one entry.
        byte[] bytes = [.. "{\"name\": {\"text\": \"a"u8, 0xC3, 0x28, .. "\"}, \"gold\": {\"int\": 3}}"u8];
        File.WriteAllBytes(path, bytes);
        var log = new LogBook(echo: false);
        var store = new PreferenceStore(_dir, log);
        Assert.True(store.DamagedAtLoad);
        Assert.False(store.HasKey("gold"));
        Assert.Contains("not UTF-8 text", Assert.Single(log.Errors));
        // Compared as bytes, because reading the copy as text would replace the malformed
        // sequence.
        Assert.Equal(bytes, File.ReadAllBytes(store.KeptAsidePath!));
    }

    [Fact]
    public void A_readable_file_is_not_damaged_and_duplicate_keys_take_the_last()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), """{"gold": {"int": 1}, "gold": {"int": 2}}""");
        var store = new PreferenceStore(_dir);
        Assert.False(store.DamagedAtLoad);
        Assert.Equal(2, store.GetInt("gold"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_once_logged_and_saving_keeps_working(float bad)
    {
        var log = new LogBook(echo: false);
        var store = new PreferenceStore(_dir, log);
        store.SetFloat("Sound", 0.25f);
        store.SetFloat("Sound", bad);
        // The repeat must add no second log entry, and 0.25 from before both attempts stays in
        // force.
        store.SetFloat("Sound", bad);
        Assert.Equal(0.25f, store.GetFloat("Sound"));
        Assert.Single(log.Errors);
        store.SetInt("gold", 7);
        store.Save();
        Assert.False(store.Dirty);
        var again = new PreferenceStore(_dir);
        Assert.Equal((7, 0.25f), (again.GetInt("gold"), again.GetFloat("Sound")));
    }

    [Fact]
    public void An_unwritable_folder_fails_saves_without_throwing_reports_it_once_and_keeps_the_values()
    {
        var log = new LogBook(echo: false);
        var health = new DataFolderHealth();
        var problems = new List<string>();
        health.ProblemFound += problems.Add;
        // /proc is a virtual file system on Linux in which ordinary folders cannot be created, so
        // every write to this path fails.
        var store = new PreferenceStore("/proc/skyward-test-unwritable", log, health);
        store.SetInt("gold", 5);
        store.Save();
        store.Save();
        // The store stays dirty after a failed save, so the change still counts as unsaved and is
        // not taken for written.
        Assert.True(store.Dirty);
        Assert.Equal(5, store.GetInt("gold"));
        Assert.Single(log.Errors);
        Assert.Single(problems);
        Assert.NotNull(health.Problem);
        Assert.False(health.Probe("/proc/skyward-test-unwritable"));
        Assert.Single(problems); // announced once a run
    }

    [Fact]
    public void The_engine_probes_its_data_folder_and_says_at_start_when_it_cannot_be_written()
    {
        using var engine = new Engine(new EngineOptions { DataDirectory = "/proc/skyward-test-unwritable" });
        Assert.True(engine.Storage.HadProblem);
        Assert.Contains(engine.Log.Errors, e => e.Contains("The data folder cannot be written"));
        using var fine = new Engine(new EngineOptions { DataDirectory = _dir });
        Assert.False(fine.Storage.HadProblem);
        // GetFiles would throw on a missing folder, so this also shows that starting the engine
        // created it.
        Assert.Empty(Directory.GetFiles(_dir)); // the probe leaves nothing behind
    }

    [Fact]
    public void A_hold_gathers_changes_without_saving_and_can_take_them_back()
    {
        var store = new PreferenceStore(_dir);
        store.SetInt("gold", 100);
        store.SetString("name", "ace");
        store.Save();
        store.Hold();
        // The three changes cover the cases a revert has to undo: a changed value, a new key and a
        // deleted one.
        store.SetInt("gold", 40);
        store.SetInt("plane_unlocked3", 1);
        store.DeleteKey("name");
        store.Save(); // held: nothing written
        Assert.Equal(100, new PreferenceStore(_dir).GetInt("gold"));
        // Sorted first, so the test does not depend on the order in which the store lists the
        // keys.
        Assert.Equal(["gold", "name", "plane_unlocked3"], store.ChangedWhileHeld.Order());
        // Reverting comes before Release, while the hold still has the earlier values: gold goes
        // from 40 back to 100, name returns and the new key vanishes.
        store.RevertHeldChanges();
        store.Release();
        Assert.Equal((100, "ace", false), (store.GetInt("gold"), store.GetString("name"), store.HasKey("plane_unlocked3")));
        // The hold has already ended, and a Release without a matching Hold throws.
        Assert.Throws<InvalidOperationException>(store.Release);
    }
}
