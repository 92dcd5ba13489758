/*
 * Drives the plane shop through a shell world's panels and checks that a skin and the plane of the
 * same id share one state of ownership. A test loads the menu, opens the shop with OpenShop, then
 * clicks through pages or calls Buy and Use directly, and compares coins, buttons, PlaneOwnership
 * and GameManager.CurrentPlane. xUnit builds a new instance for each test, so each starts on its
 * own ShellWorld, held in _w. The shared collection keeps these tests from running beside others
 * that touch the same statics.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell;

/// <summary>The plane shop: skins bought with coins are the planes of the same id, and the skin in use is the plane flown.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SkinShopTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the relaunch test swaps in a second world over the same data folder;
    /// Dispose then closes that one.
    /// </summary>
    private ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Runs 30 frames after the click so that the panel is up before it is looked up. A shop that
    /// failed to open comes back as null and fails in the caller.
    /// </summary>
    private SkinShopPanel OpenShop(MainPanel home)
    {
        _w.Click(home, "Form/Shop");
        _w.Frames(30);
        return _w.Panels.FindPanel<SkinShopPanel>()!;
    }

    /// <summary>
    /// Steps forward one skin per click. Next wraps from 4 to 0, so an id from 0 to 4 is reached
    /// from whatever page is showing; any other id would loop for ever.
    /// </summary>
    private void Page(SkinShopPanel shop, int id)
    {
        while (shop.pageIndex != id)
        {
            _w.Click(shop, "Form/Next");
            _w.Frames(1);
        }
    }

    [Fact]
    public void Skin_0_is_owned_and_in_use_from_the_first_visit()
    {
        var shop = OpenShop(_w.LoadMenu());
        Assert.Equal(PlaneOwnership.InUse, PlaneOwnership.SkinState(0));
        Assert.True(shop.skinItems[0]!.UsedBtn!.Node.ActiveSelf);
        Assert.Equal("X1500", shop.skinItems[1]!.priceText!.Content);
    }

    /// <summary>
    /// Skin 1 costs 1500, so 2000 - 1500 = 500 must show in the counter, on the home panel and
    /// again after the relaunch. Buying and using are separate steps, each checked through its
    /// buttons.
    /// </summary>
    [Fact]
    public void Buying_skin_1_with_2000_coins_leaves_500_and_using_it_flies_plane_1_now_and_after_a_relaunch()
    {
        var home = _w.LoadMenu();
        _w.Shell.Coins = 2000;
        var shop = OpenShop(home);
        Page(shop, 1);
        var item = shop.skinItems[1]!;
        _w.Click(item.buyBtn!.Node);
        Assert.Equal(500, _w.Shell.Coins);
        Assert.True(item.UseBtn!.Node.ActiveSelf);
        Assert.False(item.buyBtn.Node.ActiveSelf);
        Assert.Equal(0, GameManager.CurrentPlane); // buying does not put it in use
        _w.Frames(2);
        Assert.Equal("500", ShellWorld.Part(home, "Form/Coins/Amount").GetComponent<Text>()!.Content);

        _w.Click(item.UseBtn.Node);
        Assert.Equal(1, GameManager.CurrentPlane);
        Assert.Equal(PlaneOwnership.Owned, PlaneOwnership.SkinState(0));
        Assert.Equal(PlaneOwnership.InUse, PlaneOwnership.SkinState(1));
        Assert.True(shop.skinItems[0]!.UseBtn!.Node.ActiveSelf);
        _w.Frames(1);
        Assert.True(Node.Find("/Stand/Models/Water bomber")!.ActiveSelf); // the hangar follows

        // the next flight
        _w.Click(shop, "Form/Close");
        _w.Frames(30);
        _w.Click(home, "Form/Free flight");
        Assert.True(_w.RunUntilScene("GameScene", 1.5));
        _w.Frames(2);
        var spawner = Component.FindFirst<Game.Player.FreeFlightSpawner>()!;
        Assert.Equal(1, spawner.plane);
        Assert.Contains(spawner.spawned!.SelfAndDescendants(), n => n.Name == "WaterTank"); // the water bomber's tank

        // and a relaunch
        var next = new ShellWorld(_w.World.DataDir);
        // The next world already stands on the same folder. _w has to point to it before LoadMenu,
        // so that the checks below read what was saved and not what the old world still holds in
        // memory.
        _w.Engine.Dispose();
        _w = next;
        _w.LoadMenu();
        Assert.Equal(1, GameManager.CurrentPlane);
        Assert.Equal(500, _w.Shell.Coins);
        Assert.True(Node.Find("/Stand/Models/Water bomber")!.ActiveSelf);
    }

    /// <summary>
    /// 1499 is one coin short of the price of 1500, the closest balance that must still be refused.
    /// </summary>
    [Fact]
    public void Too_few_coins_open_the_free_coins_panel_and_spend_nothing()
    {
        var home = _w.LoadMenu();
        _w.Shell.Coins = 1499;
        var shop = OpenShop(home);
        shop.Buy(1);
        Assert.True(_w.Panels.IsShown<GetCoinsPanel>());
        Assert.Equal(1499, _w.Shell.Coins);
        Assert.Equal(PlaneOwnership.NotOwned, PlaneOwnership.SkinState(1));
    }

    /// <summary>
    /// The second Buy(1) must change nothing: 5000 - 1500 = 3500, not 2000. The ids -1, 5 and 17
    /// lie outside the five skins, 0 to 4, and must be ignored without an exception or a charge.
    /// </summary>
    [Fact]
    public void An_owned_skin_is_never_charged_again_and_a_skin_not_owned_cannot_be_put_in_use()
    {
        var home = _w.LoadMenu();
        _w.Shell.Coins = 5000;
        var shop = OpenShop(home);
        shop.Buy(1);
        shop.Buy(1);
        Assert.Equal(3500, _w.Shell.Coins);
        shop.Use(3);
        Assert.Equal(PlaneOwnership.NotOwned, PlaneOwnership.SkinState(3));
        Assert.Equal(0, GameManager.CurrentPlane);
        shop.Buy(-1);
        shop.Buy(5);
        shop.Use(17);
        Assert.Equal(3500, _w.Shell.Coins);
    }

    [Fact]
    public void A_plane_bought_with_gold_in_the_hangar_is_owned_in_the_shop_and_the_other_way_round()
    {
        var home = _w.LoadMenu();
        var hangar = Node.Find("/Hangar")!.GetComponent<Hangar>()!;
        GameManager.Find()!.GetGold()!.Add(3000);
        hangar.NextPlane();
        hangar.NextPlane(); // the cargo plane, 3000 gold
        hangar.UnlockPlane();
        Assert.Equal(0, GameManager.Find()!.GetGold()!.Amount);
        Assert.Equal(2, GameManager.CurrentPlane); // bought on the stand: in use
        var shop = OpenShop(home);
        Assert.Equal(PlaneOwnership.InUse, SkinShopPanel.StateOf(2));
        Assert.True(shop.skinItems[2]!.UsedBtn!.Node.ActiveSelf);

        // Plane 3 is paid for in coins while plane 2 is in use, so the hangar can know of the
        // purchase only through the progress it shares with the shop.
        _w.Shell.Coins = 6000;
        shop.Buy(3);
        Assert.True(hangar.IsCurrentOwned || GameManager.CurrentPlane != 3);
        Assert.True(GameManager.Find()!.GetProgress()!.IsPlaneUnlocked(3));
        hangar.NextPlane(); // onto the jet, owned now: it goes into use and no gold is asked
        Assert.Equal(3, GameManager.CurrentPlane);
        Assert.Equal(PlaneOwnership.InUse, PlaneOwnership.SkinState(3));
    }

    /// <summary>
    /// The pages form a ring of five: back from 0 gives 4, and forward from 4 gives 0 again.
    /// </summary>
    [Fact]
    public void Paging_back_from_the_first_skin_shows_the_last()
    {
        var shop = OpenShop(_w.LoadMenu());
        _w.Click(shop, "Form/Previous");
        Assert.Equal(4, shop.pageIndex);
        Assert.True(shop.skinItems[4]!.Node.ActiveSelf);
        Assert.False(shop.skinItems[0]!.Node.ActiveSelf);
        _w.Click(shop, "Form/Next");
        Assert.Equal(0, shop.pageIndex);
    }

    [Fact]
    public void Free_coins_for_a_video_show_at_once_in_the_shop_and_on_the_home_panel()
    {
        var home = _w.LoadMenu();
        var shop = OpenShop(home);
        _w.Click(shop, "Form/Coins/More");
        _w.Frames(30);
        _w.Click(_w.Panels.FindPanel<GetCoinsPanel>()!, "Form/Watch");
        // Delivers the message that pays out the reward; the click on Watch alone is not what the
        // test counts on. One frame later both amounts must agree with the counter.
        ClientIdeSystem.Receiver().callMsg("Coins");
        _w.Frames(1);
        Assert.Equal(2000, _w.Shell.Coins);
        Assert.Equal("2000", shop.coins!.Content);
        Assert.Equal("2000", ShellWorld.Part(home, "Form/Coins/Amount").GetComponent<Text>()!.Content);
    }
}
