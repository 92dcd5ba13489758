/*
 * Checks the counters of BrawnManager (coins, stamina, levels and sound settings) against the
 * preference store they are kept in. Each test gets a new GameWorld, works on
 * BrawnManager.Instance, and compares the result with the live store or with a second store opened
 * on the same folder, which proves that the value reached the file. The instance is static state,
 * so the shared collection keeps these tests from running beside others that use it.
 */
using Skyward.Game.Shell;

namespace Skyward.Game.Tests.Shell;

/// <summary>The shell's counters: read on first use by their sentinels, written through at once, sums that saturate.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BrawnManagerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The running engine's own store: writing here changes a value behind the manager's back,
    /// without touching its cached copy.
    /// </summary>
    private Platform.Storage.PreferenceStore Store => _world.Engine.Preferences;

    [Fact]
    public void A_stored_coin_count_of_zero_is_read_again_on_every_use_and_adding_stores_the_sum()
    {
        var shell = BrawnManager.Instance;
        Assert.Equal(0, shell.Coins);
        Store.SetInt("CloudmereCoins", 250); // written by someone else: a cache of 0 means "not loaded"
        Assert.Equal(250, shell.Coins);
        Store.SetInt("CloudmereCoins", 0);
        // Clears the cached 250 by hand. Otherwise the manager would go on from its cache and
        // AddCoins would store 1250 instead of 1000.
        shell.coins = 0;
        shell.AddCoins(1000);
        Assert.Equal(1000, Store.GetInt("CloudmereCoins"));
        Assert.Equal(1000, ReadFromDisk("CloudmereCoins"));
    }

    [Fact]
    public void Levels_read_zero_without_a_key_and_one_after_the_first_run()
    {
        var shell = BrawnManager.Instance;
        Assert.Equal(0, shell.Levels);
        shell.Levels = 1;
        Assert.Equal(1, shell.Levels);
        Assert.Equal(1, ReadFromDisk("CloudmereLevels"));
    }

    /// <summary>
    /// Two steps from 9 must give 10 and then 10 again, not 11.
    /// </summary>
    [Fact]
    public void The_unlocked_count_stops_at_the_last_level()
    {
        var shell = BrawnManager.Instance;
        shell.Levels = 9;
        shell.NextLevel();
        shell.NextLevel();
        Assert.Equal(10, shell.Levels);
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 1000, int.MaxValue)]
    [InlineData(int.MinValue + 5, -1000, int.MinValue)]
    [InlineData(20, -30, -10)] // taking coins has no floor: callers check the balance
    public void Coin_sums_saturate_instead_of_wrapping(int start, int add, int expected)
    {
        var shell = BrawnManager.Instance;
        shell.Coins = start;
        // Both methods are given a positive amount; the sign of the test value only picks the
        // direction. For 20 and -30 this calls DelCoins(30), which gives -10.
        if (add >= 0) shell.AddCoins(add);
        else shell.DelCoins(-add);
        Assert.Equal(expected, shell.Coins);
    }

    /// <summary>
    /// The maximum that limits regeneration does not limit rewards: 10 + 10 gives 20. Adding
    /// int.MaxValue to that would wrap to a negative count if the sum were not held at the top.
    /// </summary>
    [Fact]
    public void Rewarded_stamina_passes_the_maximum_and_saturates_at_the_largest_count()
    {
        var shell = BrawnManager.Instance;
        shell.Brawns = 10;
        shell.AddBrawns(10);
        Assert.Equal(20, shell.Brawns);
        shell.AddBrawns(int.MaxValue);
        Assert.Equal(int.MaxValue, shell.Brawns);
    }

    [Fact]
    public void Spending_takes_one_point_and_refuses_at_zero()
    {
        var shell = BrawnManager.Instance;
        shell.Brawns = 1;
        Assert.True(shell.SpendBrawn());
        Assert.False(shell.SpendBrawn());
        Assert.Equal(0, shell.Brawns);
        Assert.Equal(0, ReadFromDisk("CloudmereBrawns"));
    }

    [Fact]
    public void Stored_stamina_and_levels_are_read_on_first_use_and_every_change_reaches_the_file()
    {
        Store.SetInt("CloudmereBrawns", 7);
        Store.SetInt("CloudmereLevels", 3);
        var shell = BrawnManager.Instance;
        Assert.Equal(7, shell.Brawns);
        Assert.Equal(3, shell.Levels);
        shell.NextLevel();
        shell.Coins = 640;
        // The time is expected back with seven decimals and no zone suffix, the round-trip format
        // of a DateTime of unspecified kind.
        shell.SetGrantTime(new DateTime(2026, 3, 4, 15, 30, 0));
        var disk = new Platform.Storage.PreferenceStore(_world.DataDir);
        Assert.Equal((4, 640), (disk.GetInt("CloudmereLevels"), disk.GetInt("CloudmereCoins")));
        Assert.Equal("2026-03-04T15:30:00.0000000", disk.GetString("CloudmereBrawnsTime"));
    }

    /// <summary>
    /// A grant that does not fit is refused whole, not cut down: 8 + 3 = 11 leaves 8, while 8 + 2 =
    /// 10 is taken. A negative grant is ignored too, so 10 does not fall to 6.
    /// </summary>
    [Fact]
    public void Regenerated_stamina_is_added_only_when_it_fits_under_the_maximum()
    {
        var shell = BrawnManager.Instance;
        shell.Brawns = 8;
        shell.AddBrawnByTime(3);
        Assert.Equal(8, shell.Brawns);
        shell.AddBrawnByTime(2);
        Assert.Equal(10, shell.Brawns);
        shell.AddBrawnByTime(-4);
        Assert.Equal(10, shell.Brawns);
    }

    [Fact]
    public void An_abandoned_claim_makes_the_counters_read_the_store_again()
    {
        var shell = BrawnManager.Instance;
        shell.Coins = 100;
        shell.Brawns = 2;
        shell.Levels = 4;
        // The block ends without completing the transaction, so leaving it abandons the changes.
        // The counters had reached 150, 5 and 5; a cache that outlived the rollback would still
        // show those.
        using (Game.Progress.ProgressTransaction.Begin("a claim cut short"))
        {
            shell.AddCoins(50);
            shell.AddBrawns(3);
            shell.NextLevel();
        }
        Assert.Equal((100, 2, 4), (shell.Coins, shell.Brawns, shell.Levels));
    }

    /// <summary>
    /// These steps are exact in binary floating point, so the sums can be compared without a
    /// tolerance.
    /// </summary>
    [Fact]
    public void The_music_and_sound_levels_change_by_steps_from_the_stored_value()
    {
        var shell = BrawnManager.Instance;
        shell.MusicValue = 0.5f;
        shell.SoundValue = 0.75f;
        shell.ChangeMusicValue(0.25f);
        shell.ChangeSoundValue(-0.5f);
        Assert.Equal((0.75f, 0.25f), (shell.MusicValue, shell.SoundValue));
        var disk = new Platform.Storage.PreferenceStore(_world.DataDir);
        Assert.Equal((0.75f, 0.25f), (disk.GetFloat("GameMusicValue"), disk.GetFloat("GameSoundValue")));
    }

    /// <summary>
    /// Opens a new store, so that nothing held in memory can answer. The default of -999 tells a
    /// missing key from a stored 0, which the stamina test needs.
    /// </summary>
    private int ReadFromDisk(string key) => new Platform.Storage.PreferenceStore(_world.DataDir).GetInt(key, -999);
}
