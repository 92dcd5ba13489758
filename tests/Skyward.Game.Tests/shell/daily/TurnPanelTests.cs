/*
 * Drives the wheel panel inside a simulated shell world, where time passes only as the tests run
 * frames. Open loads the menu, shows the panel and runs two frames. A test then sets the coins,
 * calls PlayTurn or AdPlayTurn, and runs frames until the tips panel shows the prize, which
 * TakePrize collects. The drawn sector is also held under the pending spin key, so several tests
 * write or read that key to follow a spin that was interrupted.
 */
using Skyward.Game.Flow;
using Skyward.Game.Shell;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Shell;

/// <summary>The lucky wheel: what a spin costs, where it stops, what it pays, and five spins for a video.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TurnPanelTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public TurnPanelTests() => LanguageManager.SetLanguage(Language.English);

    public void Dispose() => _w.Dispose();

    private TurnPanel Open()
    {
        _w.LoadMenu();
        var panel = _w.Panels.ShowPanel<TurnPanel>()!;
        _w.Frames(2);
        return panel;
    }

    /// <summary>
    /// The tips panel must already be up, so callers first run until it shows. The 30 frames give
    /// the wheel time to unlock its button and forget the stored sector.
    /// </summary>
    private void TakePrize()
    {
        _w.Panels.FindPanel<TipsPanel>()!.Get();
        _w.Frames(30);
    }

    /// <summary>How far the wheel rests from <paramref name="degrees"/>, the short way round.</summary>
    private static float Off(TurnPanel panel, float degrees) =>
        MathF.Abs((((panel.turnTable!.LocalEulerAngles.Z - degrees) % 360f) + 540f) % 360f - 180f);

    [Fact]
    public void A_spin_with_exactly_500_coins_leaves_0_and_the_wheel_stops_on_its_sector_to_pay_it()
    {
        var panel = Open();
        _w.Shell.Coins = 500;
        panel.PlayTurn();
        Assert.Equal(0, _w.Shell.Coins);
        Assert.False(panel.coinDrawBtn!.Interactable);
        // A draw gives 1 to 7; sector 8 exists but is left out of the draw.
        Assert.InRange(panel.dwId, 1, 7);
        // the sector it will stop on is saved with the coins, so a crash mid-spin still pays it
        var disk = new PreferenceStore(_w.Engine.DataPath);
        Assert.Equal((panel.dwId, 0), (disk.GetInt(TurnPanel.PendingSpinKey, -1), disk.GetInt("CloudmereCoins", -1)));
        Assert.True(_w.RunUntil(() => _w.Panels.IsShown<TipsPanel>(), 5));
        var prize = TurnPanel.Prize(panel.dwId);
        // The balance is 0 after the cost, so a coin prize is the whole new balance and another
        // kind of prize leaves it at 0.
        Assert.Equal(prize.Type == ShellPrize.CoinType ? prize.Amount : 0, _w.Shell.Coins);
        // Sector n rests at 45 × (n − 1) degrees, so sector 3 rests at 90. Off measures across the
        // wrap: a wheel at 359.99 is 0.01 from sector 1, not 359.99.
        Assert.InRange(Off(panel, 45f * (panel.dwId - 1)), 0f, 0.01f);
        TakePrize();
        Assert.True(panel.coinDrawBtn.Interactable);
        Assert.False(PlayerPrefs.HasKey(TurnPanel.PendingSpinKey));
        // The key must be gone from the file as well as from memory, or the next launch would pay
        // the same spin again.
        Assert.False(new PreferenceStore(_w.Engine.DataPath).HasKey(TurnPanel.PendingSpinKey));
    }

    [Theory]
    [InlineData(1, 100, 0, false)]
    [InlineData(8, 0, 4, false)] // never drawn, but a stored sector 8 still pays its stamina
    [InlineData(0, 0, 0, true)] // no spin was under way
    [InlineData(9, 0, 0, true)] // no such sector: nothing paid
    public void A_stored_sector_is_paid_when_the_wheel_opens(int pending, int coins, int stamina, bool kept)
    {
        _w.LoadMenu();
        // Balances are read after the menu has loaded, so the rows state only what the stored
        // sector adds.
        var (coinsBefore, staminaBefore) = (_w.Shell.Coins, _w.Shell.Brawns);
        // Stored before the panel is shown, because opening is the moment it looks for an unpaid
        // spin.
        PlayerPrefs.SetInt(TurnPanel.PendingSpinKey, pending);
        _w.Panels.ShowPanel<TurnPanel>();
        _w.Frames(2);
        Assert.Equal((coinsBefore + coins, staminaBefore + stamina), (_w.Shell.Coins, _w.Shell.Brawns));
        Assert.Equal(kept, PlayerPrefs.HasKey(TurnPanel.PendingSpinKey));
    }

    [Fact]
    public void Without_the_coins_the_free_coins_panel_opens_and_nothing_turns()
    {
        var panel = Open();
        // One coin short of the 500 a spin costs.
        _w.Shell.Coins = 499;
        panel.PlayTurn();
        Assert.Equal(499, _w.Shell.Coins);
        Assert.True(_w.Panels.IsShown<GetCoinsPanel>());
        Assert.Null(panel.sequence);
    }

    [Fact]
    public void Two_hundred_seeded_spins_never_draw_sector_8_and_rest_at_45_degrees_per_sector()
    {
        var panel = Open();
        // A fixed seed makes the 200 draws the same on each run, so the check that all seven
        // sectors turn up cannot fail by chance.
        _w.Engine.Random.Reseed(20261225);
        var seen = new HashSet<int>();
        for (var spin = 0; spin < 200; spin++)
        {
            // Refilled for each spin, since a prize need not cover the cost of the next.
            _w.Shell.Coins = 500;
            panel.PlayTurn();
            Assert.True(_w.RunUntil(() => panel.sequence == null, 5), $"spin {spin} never stopped");
            seen.Add(panel.dwId);
            Assert.InRange(Off(panel, 45f * (panel.dwId - 1)), 0f, 0.05f);
            _w.Panels.FindPanel<TipsPanel>()!.Get();
            _w.Frames(1);
        }
        Assert.DoesNotContain(8, seen);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], seen.Order());
    }

    [Fact]
    public void A_watched_video_gives_five_spins_each_waiting_for_its_prize_to_be_taken()
    {
        var panel = Open();
        panel.AdPlayTurn();
        Assert.Contains(("TestADShowVideo", "Draws"), _w.Engine.Services.Host.SentCommands);
        // Plays the host's part: the same word that went out with the video command comes back
        // once the video is watched.
        ClientIdeSystem.Receiver().callMsg("Draws");
        var paid = 0;
        for (var spin = 0; spin < 5; spin++)
        {
            Assert.True(_w.RunUntil(() => _w.Panels.IsShown<TipsPanel>(), 6), $"spin {spin + 1} never stopped");
            paid++;
            _w.Frames(50); // the next spin waits for the prize to be taken
            Assert.Null(panel.sequence);
            TakePrize();
        }
        // Long enough for a sixth spin to start and show, if one were still owed.
        _w.Frames(300);
        Assert.Equal(5, paid);
        Assert.Null(panel.sequence);
        Assert.False(panel.isFiveDraw);
        Assert.True(panel.coinDrawBtn!.Interactable);
    }

    [Fact]
    public void A_spin_cut_short_pays_its_sector_when_the_wheel_next_opens()
    {
        PlayerPrefs.SetInt(TurnPanel.PendingSpinKey, 3);
        var panel = Open();
        // Sector 3 pays during Open, with no call to PlayTurn.
        Assert.Equal(200, _w.Shell.Coins);
        Assert.False(PlayerPrefs.HasKey(TurnPanel.PendingSpinKey));
        Assert.InRange(Off(panel, 90f), 0f, 0.01f);
    }
}
