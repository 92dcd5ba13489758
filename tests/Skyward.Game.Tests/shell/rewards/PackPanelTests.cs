/*
 * Follows the starter pack from its offer in the menu to its payout. Clicking Claim asks the host
 * for a video, and the tests then answer by calling the receiver's callMsg or callFail directly,
 * without posting a message through the host link. A watched video leads to the pack being paid
 * and marked as claimed in the preferences, a failed one to an alert and no payout.
 */
using Skyward.Game.Progress;
using Skyward.Game.Shell;

namespace Skyward.Game.Tests.Shell;

/// <summary>The starter pack: offered while unclaimed, claimed once for a watched video.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PackPanelTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_menu_offers_the_pack_until_it_is_claimed_and_the_claim_pays_skin_2_coins_and_stamina_once()
    {
        _w.LoadMenu(packClaimed: false);
        var pack = _w.Panels.FindPanel<PackPanel>()!;
        Assert.True(pack.IsShowing);
        _w.Frames(30);
        _w.Click(pack, "Form/Claim");
        Assert.Contains(("TestADShowVideo", "GetPackItem"), _w.Engine.Services.Host.SentCommands);
        ClientIdeSystem.Receiver().callMsg("GetPackItem");
        _w.Frames(2);
        // State 1 is owned but not in use; the separate plane lock has to open along with it.
        Assert.Equal(1, PlaneOwnership.SkinState(2));
        Assert.True(PlaneOwnership.IsOwned(2));
        Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(2)); // the hangar sees the same plane owned
        Assert.Equal(1000, _w.Shell.Coins);
        Assert.Equal(20, _w.Shell.Brawns);
        Assert.Equal(1, _w.Engine.Preferences.GetInt("CloudmerePackGetState"));
        Assert.True(_w.Panels.IsShown<TipsPanel>());
        Assert.Equal("Starter pack", _w.Panels.FindPanel<TipsPanel>()!.countText!.Content);
        Assert.False(pack.getPackBtn!.Node.ActiveSelf);

        // Calls the payout directly, past the hidden button, so it is the claimed state itself
        // that has to stop a second payment.
        pack.Pay(); // a second answer pays nothing
        Assert.Equal(1000, _w.Shell.Coins);
        Assert.Equal(20, _w.Shell.Brawns);

        _w.Panels.HidePanel<PackPanel>();
        _w.Frames(30);
        var again = _w.Panels.ShowPanel<PackPanel>()!;
        _w.Frames(2);
        Assert.False(again.getPackBtn!.Node.ActiveSelf);
        Assert.True(again.claimedNote!.ActiveSelf);
    }

    [Fact]
    public void The_pack_does_not_turn_a_skin_in_use_back_to_merely_owned()
    {
        _w.LoadMenu(packClaimed: false);
        // The skin is already in use before the pack pays out, so granting it again must not lower
        // its state.
        PlaneOwnership.Grant(2);
        PlaneOwnership.Use(2, 5);
        _w.Panels.FindPanel<PackPanel>()!.Pay();
        Assert.Equal(PlaneOwnership.InUse, PlaneOwnership.SkinState(2));
    }

    [Fact]
    public void A_failed_video_pays_nothing()
    {
        _w.LoadMenu(packClaimed: false);
        var pack = _w.Panels.FindPanel<PackPanel>()!;
        _w.Frames(30);
        _w.Click(pack, "Form/Claim");
        ClientIdeSystem.Receiver().callFail("skipped");
        Assert.Equal(0, _w.Shell.Coins);
        Assert.False(PackPanel.IsClaimed);
        Assert.Contains(("ADShowAlert", "Failed to obtain Package!"), _w.Engine.Services.Host.SentCommands);
    }
}
