/*
 * Tests the hangar, where the player steps through the planes, sees a name and a price, and buys
 * the plane shown. Build makes a hangar with three planes and a given amount of gold, and runs one
 * frame so that everything has started. The chosen plane is held in the static
 * GameManager.CurrentPlane, which the tests set directly and the hangar reads when it is asked for
 * a price, a name or a purchase.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Progress;

[Collection(GameStaticsCollection.Name)]
public sealed class HangarTests
{
    /// <summary>
    /// The gold is stored before the manager is made, so that it is loaded as the balance. The
    /// hangar joins the scene only once its models, names and prices are filled in, because the
    /// frame that follows already works with them.
    /// </summary>
    private static (Hangar hangar, GameManager gm, Node[] models) Build(GameWorld world, int gold)
    {
        PlayerPrefs.SetInt("gold", gold);
        var gm = GameObjects.LiveGameManager(planes: 3);
        var hangarNode = new Node("Hangar");
        var hangar = hangarNode.AddComponent<Hangar>();
        var models = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            models[i] = new Node($"Plane {i}");
            // The models start hidden, so one that is active later was switched on by the hangar.
            models[i].SetActive(false);
            models[i].SetParent(hangarNode, false);
        }
        hangar._planes = models;
        hangar._planeNames = [new("Trainer", "教练机"), new("Bomber", "灭火飞机"), new("Cargo", "运输机")];
        hangar._planeCost = [0, 1500, 3000];
        world.Engine.Scenes.ActiveScene.AddRoot(hangarNode);
        world.Frames(1);
        return (hangar, gm, models);
    }

    [Fact]
    public void Cycling_wraps_at_both_ends_and_shows_one_model()
    {
        using var world = new GameWorld(persist: false);
        var (hangar, _, models) = Build(world, 0);
        Assert.True(models[0].ActiveSelf);
        // From plane 0 the step back lands on 2, the last of three, and the next step forward
        // returns to 0.
        hangar.PreviousPlane();
        Assert.Equal(2, GameManager.CurrentPlane);
        Assert.Equal([false, false, true], models.Select(m => m.ActiveSelf));
        hangar.NextPlane();
        Assert.Equal(0, GameManager.CurrentPlane);
        hangar.NextPlane();
        Assert.Equal([false, true, false], models.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void An_out_of_range_current_plane_falls_back_to_plane_0()
    {
        using var world = new GameWorld(persist: false);
        // Set before Build, so the hangar starts with an index that has no model. The step then
        // leads to 1, which is 0 + 1; wrapping 7 + 1 around three planes would have given 2.
        GameManager.CurrentPlane = 7;
        var (hangar, _, models) = Build(world, 0);
        hangar.NextPlane();
        Assert.Equal(1, GameManager.CurrentPlane);
        Assert.True(models[1].ActiveSelf);
    }

    /// <summary>
    /// The boundary is exact: 1500 buys the plane for 1500 and leaves 0, while 1499 buys nothing.
    /// Plane 2 costs 3000, so 5000 becomes 2000.
    /// </summary>
    [Theory]
    [InlineData(1499, 1, 1499, false)] // not enough: nothing happens
    [InlineData(1500, 1, 0, true)]
    [InlineData(5000, 0, 5000, true)] // plane 0 is owned from the start and never charged
    [InlineData(5000, 2, 2000, true)] // enough for a second purchase, which is never made
    public void Buying_charges_once_and_only_when_the_gold_suffices(int gold, int plane, int goldAfter, bool owned)
    {
        using var world = new GameWorld();
        var (hangar, gm, _) = Build(world, gold);
        GameManager.CurrentPlane = plane;
        hangar.UnlockPlane();
        Assert.Equal(goldAfter, gm.GetGold()!.Amount);
        Assert.Equal(owned, gm.GetProgress()!.IsPlaneUnlocked(plane));
        hangar.UnlockPlane(); // buying again charges nothing
        Assert.Equal(goldAfter, gm.GetGold()!.Amount);
        // This covers the refused purchase too: it must end without the error that an abandoned
        // transaction logs.
        Assert.Empty(world.Engine.Log.Errors); // a purchase refused for want of gold is no abandoned change
    }

    [Theory]
    [InlineData(0, 0, "Trainer", "教练机")]
    [InlineData(1, 1500, "Bomber", "灭火飞机")]
    [InlineData(2, 3000, "Cargo", "运输机")]
    [InlineData(3, 0, "Trainer", "教练机")] // outside the models: plane 0
    [InlineData(-1, 0, "Trainer", "教练机")]
    public void The_stand_shows_the_price_and_the_name_of_the_plane_shown(int plane, int price, string english, string chinese)
    {
        using var world = new GameWorld(persist: false);
        var (hangar, _, models) = Build(world, 0);
        GameManager.CurrentPlane = plane;
        Assert.Equal(price, hangar.CurrentPrice);
        Assert.Equal(english, hangar.CurrentName);
        // The name is read again after the switch, so it has to follow the current language and
        // not the one set when the hangar was built.
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Equal(chinese, hangar.CurrentName);
        // CurrentPlane was changed behind the hangar's back; one frame is enough for the models to
        // follow.
        world.Frames(1);
        // Planes 3 and -1 have no model, so model 0 is expected for them.
        var shown = plane is >= 0 and < 3 ? plane : 0;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), models.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void A_plane_without_a_price_or_a_name_is_not_sold_and_has_an_empty_name()
    {
        using var world = new GameWorld(persist: false);
        var (hangar, gm, _) = Build(world, 9000);
        // The lists are cut after Build, so plane 2 still has a model but lies past the end of the
        // prices and the names. Its price then reads as 0, which must not make it free: the
        // purchase is refused with an error although 9000 gold is there.
        hangar._planeCost = [0, 1500];
        hangar._planeNames = [new("Trainer", "教练机")];
        GameManager.CurrentPlane = 2;
        Assert.Equal((0, ""), (hangar.CurrentPrice, hangar.CurrentName));
        hangar.UnlockPlane();
        Assert.Equal(9000, gm.GetGold()!.Amount);
        Assert.False(gm.GetProgress()!.IsPlaneUnlocked(2));
        Assert.Single(world.Engine.Log.Errors, e => e.Contains("Plane 2 has no price."));
    }

    [Fact]
    public void A_bought_plane_sends_the_analytics_event()
    {
        using var world = new GameWorld();
        // With debugging on, the event can be looked up in the engine's log, where the test
        // searches for it.
        AnalyticsManager.SetDebugging(true);
        var (hangar, _, _) = Build(world, 3000);
        // The 3000 gold covers plane 2 exactly, so the purchase goes through.
        GameManager.CurrentPlane = 2;
        hangar.UnlockPlane();
        Assert.True(world.Engine.Log.Contains("<b> Category : </b>Plane<b> Action : </b>Bought<b> EventLabel : </b>"));
    }
}
